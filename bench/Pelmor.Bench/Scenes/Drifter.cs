using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Bench.Scenes;

/// <summary>Moves at a speed each fixed step and turns back at the canvas edges.</summary>
internal sealed class Drifter : Component
{
    public Vector2 Velocity { get; set; } = new(90, 60);

    protected override void FixedUpdate()
    {
        var p = Node.LocalPosition + Velocity * Time.DeltaTime;
        var v = Velocity;
        if (p.X < 0 || p.X > 1080) v.X = -v.X;
        if (p.Y < 0 || p.Y > 1920) v.Y = -v.Y;
        Velocity = v;
        Node.LocalPosition = p;
    }
}
