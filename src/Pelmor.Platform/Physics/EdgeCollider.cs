using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.Physics;

/// <summary>A chain of segments (in its node's local space) that bodies bounce off.</summary>
public sealed class EdgeCollider : Component
{
    public List<Vector2> Points { get; } = new();

    protected override void Awake() => Scene.Physics.Register(this);
    protected override void OnDestroy() => Scene.Physics.Unregister(this);

    internal bool IsLive => Enabled && !IsDestroyed && Node.ActiveInHierarchy;
}
