using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.Physics;

/// <summary>A circle around its node's world position. Disabled colliders are never hit.</summary>
public sealed class CircleCollider : Component
{
    public float Radius { get; set; } = 30f;
    public Vector2 Offset { get; set; }
    public Vector2 Center => Node.WorldPosition + Offset;

    protected override void Awake() => Scene.Physics.Register(this);
    protected override void OnDestroy() => Scene.Physics.Unregister(this);

    internal bool CanBeHit => Enabled && !IsDestroyed && Node.ActiveInHierarchy;
}
