using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.Physics;

/// <summary>
/// A moving point body: while <see cref="Simulated"/> it moves its node by its velocity each fixed
/// step, loses speed by <see cref="LinearDamping"/> and bounces off edge colliders with
/// <see cref="Bounciness"/>. Velocity is in layout units per second.
/// </summary>
public sealed class RigidBody : Component
{
    public bool Simulated { get; set; }
    public Vector2 Velocity { get; set; }
    /// <summary>Fraction of speed lost per second (0 keeps it).</summary>
    public float LinearDamping { get; set; } = 1.5f;
    /// <summary>Share of the speed kept along the normal after a bounce.</summary>
    public float Bounciness { get; set; } = 0.5f;
    /// <summary>Radius used against edges.</summary>
    public float Radius { get; set; } = 12f;

    protected override void Awake() => Scene.Physics.Register(this);
    protected override void OnDestroy() => Scene.Physics.Unregister(this);

    internal bool IsLive => Simulated && Enabled && !IsDestroyed && Node.ActiveInHierarchy;
}
