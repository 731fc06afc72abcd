/*
 * Drives the demo scene on a headless host: a button that counts taps and a ball that rolls to and
 * fro. Build creates the scene and finds the button, and Tap feeds pointer events through the
 * scene's input, so hit testing is covered too.
 */
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Shell;

public class DemoSceneTests
{
    private static (HeadlessHost Host, Node Button) Build()
    {
        var host = new HeadlessHost();
        DemoScene.Build(host.Scene);
        host.RunFrames(1);
        // Single makes the test fail both when no root holds the button and when several do.
        var button = host.Scene.Roots.Select(r => r.FindDeep(DemoScene.ButtonName)).Single(n => n != null)!;
        return (host, button);
    }

    private static void Tap(HeadlessHost host, System.Numerics.Vector2 at)
    {
        host.Scene.Input.QueueDown(at);
        // The press is held for three frames before the release, and one more frame handles the
        // release.
        host.RunFrames(3);
        host.Scene.Input.QueueUp(at);
        host.RunFrames(1);
    }

    [Fact]
    public void ATapOnTheButtonCountsRelabelsRecoloursAndLogs()
    {
        var (host, button) = Build();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var image = button.GetComponent<Image>()!;
            var before = image.Color;
            Tap(host, button.WorldPosition);
            Tap(host, button.WorldPosition);
            Assert.Equal("Tıklandı: 2", button.FindDeep("Label")!.GetComponent<Text>()!.Value);
            Assert.NotEqual(before, image.Color);
            Assert.Equal(2, log.Lines.Count(l => l == DemoScene.ClickedLogLine));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void ATapBesideTheButtonDoesNothing()
    {
        var (host, button) = Build();
        Tap(host, button.WorldPosition + new System.Numerics.Vector2(0, 300));
        Assert.Equal("Tıkla!", button.FindDeep("Label")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void TheBallKeepsRolling()
    {
        var (host, _) = Build();
        var ball = host.Scene.Roots[0].FindDeep("Ball")!;
        var start = ball.LocalPosition;
        host.RunSeconds(0.8f);
        var middle = ball.LocalPosition;
        host.RunSeconds(3.2f); // two legs later it is back where it was
        Assert.NotEqual(start, middle);
        // The ball is compared with its place at 0.8 seconds, within 1 unit, since a round trip of
        // 3.2 seconds ends where it began.
        Assert.Equal(middle.X, ball.LocalPosition.X, 1f);
    }
}
