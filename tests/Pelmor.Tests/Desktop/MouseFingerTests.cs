using System.Numerics;
using Pelmor.Desktop.Input;
using Pelmor.Desktop.Rendering;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Desktop;

public class MouseFingerTests
{
    // 900 × 960 window: the canvas spans window x 180..720 at half scale.
    private static readonly Letterbox Box = Letterbox.For(900, 960);

    private sealed class Recorder
    {
        public readonly HeadlessHost Host = new();
        public readonly List<(PointerPhase Phase, Vector2 At)> Events = new();
        public readonly MouseFinger Finger;

        public Recorder()
        {
            Host.Scene.Input.Unhandled += (phase, e) => Events.Add((phase, e.Position));
            Finger = new MouseFinger(Host.Scene.Input);
        }

        public void Frame(bool down, int x, int y, int wheel = 0)
        {
            Finger.Apply(Box, down, x, y, wheel);
            Host.RunFrames(1);
        }

        /// <summary>A frame whose read finds <paramref name="down"/>, after the button changes SDL queued since the last one.</summary>
        public void Frame(ButtonChange[] changes, bool down, int x, int y)
        {
            Finger.Apply(Box, changes, down, x, y, 0);
            Host.RunFrames(1);
        }

        public IEnumerable<PointerPhase> Presses => Events.Where(e => e.Phase != PointerPhase.Move).Select(e => e.Phase);
    }

    [Fact]
    public void PressDragAndReleaseArriveInCanvasUnits()
    {
        var r = new Recorder();
        r.Frame(false, 450, 480);
        r.Frame(true, 450, 480);
        r.Frame(true, 500, 400);
        r.Frame(false, 500, 400);
        Assert.Equal([PointerPhase.Down, PointerPhase.Up], r.Presses);
        Assert.Equal(new Vector2(540, 960), r.Events.First(e => e.Phase == PointerPhase.Down).At);
        Assert.Equal(new Vector2(640, 1120), r.Events.Last().At);
    }

    [Fact]
    public void APressOnABarIsNoTouchEvenWhenItSlidesOntoTheCanvas()
    {
        var r = new Recorder();
        r.Frame(true, 100, 480);  // left bar
        r.Frame(true, 450, 480);  // still held, now over the canvas
        r.Frame(false, 450, 480);
        Assert.Empty(r.Presses);

        r.Frame(true, 450, 480);  // a fresh press on the canvas counts
        r.Frame(false, 450, 480);
        Assert.Equal([PointerPhase.Down, PointerPhase.Up], r.Presses);
    }

    [Fact]
    public void ADragLeavingTheWindowIsHeldToTheEdgeAndStillReleases()
    {
        var r = new Recorder();
        r.Frame(true, 450, 480);
        r.Frame(true, -250, -90);  // SDL reports positions outside the window during a drag
        r.Frame(false, -250, -90);
        Assert.Equal([PointerPhase.Down, PointerPhase.Up], r.Presses);
        Assert.Equal(new Vector2(0, 1920), r.Events.Last().At);
    }

    [Fact]
    public void LosingTheWindowEndsAHeldPress()
    {
        var r = new Recorder();
        r.Frame(true, 450, 480);
        r.Finger.Release();
        r.Host.RunFrames(1);
        Assert.Equal([PointerPhase.Down, PointerPhase.Up], r.Presses);
    }

    [Fact]
    public void ATapBetweenTwoFramesIsATapWhereItWasMade()
    {
        var r = new Recorder();
        r.Frame(false, 450, 480);
        // Pressed and released before the next frame's read, which finds the button up elsewhere.
        r.Frame([new ButtonChange(true, 500, 400), new ButtonChange(false, 500, 400)], false, 600, 300);
        Assert.Equal([PointerPhase.Down, PointerPhase.Up], r.Presses);
        Assert.All(r.Events.Where(e => e.Phase != PointerPhase.Move), e => Assert.Equal(new Vector2(640, 1120), e.At));

        // Two taps in one frame are two taps; one on a bar is none.
        r.Events.Clear();
        r.Frame([new(true, 450, 480), new(false, 450, 480), new(true, 100, 480), new(false, 100, 480), new(true, 450, 480), new(false, 450, 480)], false, 450, 480);
        Assert.Equal([PointerPhase.Down, PointerPhase.Up, PointerPhase.Down, PointerPhase.Up], r.Presses);
    }

    [Fact]
    public void APressSeenBetweenFramesAndStillHeldIsOneDown()
    {
        var r = new Recorder();
        r.Frame(false, 450, 480);
        r.Frame([new ButtonChange(true, 450, 480)], true, 500, 400);
        r.Frame(Array.Empty<ButtonChange>(), true, 500, 400);
        r.Frame([new ButtonChange(false, 500, 400)], false, 500, 400);
        Assert.Equal([PointerPhase.Down, PointerPhase.Up], r.Presses);
        Assert.Equal(new Vector2(540, 960), r.Events.First(e => e.Phase == PointerPhase.Down).At);
    }
}
