using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Bench.Scenes;

/// <summary>Circles around where it started, every frame: the "little work" of a typical Update.</summary>
internal sealed class Wanderer : Component
{
    private Vector2 _home;

    public float Radius { get; set; } = 20f;
    public float Speed { get; set; } = 1f;

    protected override void Start() => _home = Node.LocalPosition;

    protected override void Update()
    {
        var t = Time.Time * Speed;
        Node.LocalPosition = _home + new Vector2(MathF.Cos(t), MathF.Sin(t)) * Radius;
    }
}
