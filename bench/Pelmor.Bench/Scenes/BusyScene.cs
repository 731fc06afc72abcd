using System.Numerics;
using Pelmor.Platform.Physics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Bench.Scenes;

/// <summary>
/// A scene the size of a busy match screen: 500 nodes, each with an Update doing a little work,
/// every fourth with a FixedUpdate too, looping tweens, circle colliders with a segment cast,
/// a ball bouncing in a box of edges and timed tasks.
/// </summary>
internal static class BusyScene
{
    public const int NodeCount = 500;

    public static HeadlessHost Build(int seed = 1)
    {
        var host = new HeadlessHost(seed);
        var scene = host.Scene;
        var pitch = scene.CreateNode("Pitch");
        var rng = scene.Random;
        for (var i = 0; i < NodeCount; i++)
        {
            var n = pitch.AddChild("Spot" + i);
            n.LocalPosition = new Vector2(rng.Range(0f, 1080f), rng.Range(0f, 1920f));
            n.Size = new Vector2(65, 65);
            n.AddComponent(new Wanderer { Radius = rng.Range(5f, 30f), Speed = rng.Range(0.5f, 2f) });
            if (i % 4 == 0) n.AddComponent<Drifter>();
            if (i % 25 == 0) n.AddComponent<CircleCollider>().Radius = 30;
        }

        var pulse = pitch.Children[0];
        scene.Tweens.Scale(pulse, new Vector2(1.3f, 1.3f), 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        scene.Tweens.Fade(pitch.Children[1], 0.2f, 0.7f).SetLoops(-1);

        var net = scene.CreateNode("Net").AddComponent<EdgeCollider>();
        net.Points.AddRange([new Vector2(100, 100), new Vector2(980, 100), new Vector2(980, 1820), new Vector2(100, 1820), new Vector2(100, 100)]);
        var ball = scene.CreateNode("Ball");
        ball.LocalPosition = new Vector2(540, 960);
        var body = ball.AddComponent<RigidBody>();
        body.Simulated = true;
        body.LinearDamping = 0;
        body.Bounciness = 1;
        body.Velocity = new Vector2(1300, 900);

        scene.CreateNode("Sweeper").AddComponent<Sweeper>();
        return host;
    }

    /// <summary>
    /// The busy scene plus the UI a menu adds: a scroll view over a laid-out list that the finger
    /// drags up and down, and a trail behind the ball.
    /// </summary>
    public static HeadlessHost BuildWithUi(int seed = 1)
    {
        var host = Build(seed);
        var scene = host.Scene;
        var viewport = scene.CreateNode("Viewport");
        viewport.LocalPosition = new Vector2(540, 960);
        viewport.Size = new Vector2(800, 1000);
        viewport.AddComponent<Image>();
        var content = viewport.AddChild("Content");
        content.Size = new Vector2(800, 0);
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.Padding = Padding.All(20);
        for (var i = 0; i < 30; i++)
        {
            var row = content.AddChild("Row" + i);
            row.Size = new Vector2(760, 120);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
        }
        viewport.AddComponent<ScrollView>().Content = content;

        var trail = scene.Roots.First(r => r.Name == "Ball").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.3f;
        return host;
    }
}
