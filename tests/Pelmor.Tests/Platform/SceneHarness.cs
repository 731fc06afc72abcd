using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Platform;

/// <summary>A scene on the headless host with short ways to add nodes, run frames and use the pointer.</summary>
internal sealed class SceneHarness
{
    public SceneHarness(int seed = 0) { Host = new HeadlessHost(seed); }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public long FrameCount => Scene.Time.FrameCount;

    public void Frames(int count = 1) => Host.RunFrames(count);
    public void Frame(float realSeconds) => Scene.Frame(realSeconds);
    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public Node Node(string name = "Node", Node? parent = null) => parent?.AddChild(name) ?? Scene.CreateNode(name);

    /// <summary>A node with an image (so it catches the pointer), centred at a position of its parent.</summary>
    public Node Box(string name, Vector2 center, Vector2 size, Node? parent = null)
    {
        var n = Node(name, parent);
        n.LocalPosition = center;
        n.Size = size;
        n.AddComponent<Image>();
        return n;
    }

    public (Node node, Button button) Button(string name, Vector2 center, Vector2 size, Node? parent = null)
    {
        var n = Box(name, center, size, parent);
        return (n, n.AddComponent<Button>());
    }

    // Every raw event is followed by a frame, as the window host would deliver it.
    public void Down(Vector2 p) { Scene.Input.QueueDown(p); Frames(); }
    public void Move(Vector2 p) { Scene.Input.QueueMove(p); Frames(); }
    public void Up(Vector2 p) { Scene.Input.QueueUp(p); Frames(); }
    public void Tap(Vector2 p) { Down(p); Up(p); }
    public void Scroll(Vector2 p, float wheel) { Scene.Input.QueueScroll(p, new Vector2(0, wheel)); Frames(); }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 5)
    {
        Down(from);
        for (var i = 1; i <= moves; i++) Move(Vector2.Lerp(from, to, i / (float)moves));
        Up(to);
    }

    public void Key(Key key) { Scene.Input.QueueKey(key); Frames(); }

    public void Type(string text)
    {
        foreach (var c in text) Scene.Input.QueueText(c);
        Frames();
    }
}
