using System.Numerics;
using Pelmor.Desktop.Rendering;

namespace Pelmor.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact portrait fit
    [InlineData(900, 960, 180, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void CanvasIsTheLargestCentredPortraitRectangle(int w, int h, int x, int y, int cw, int ch)
    {
        Assert.Equal(new Letterbox(w, h, x, y, cw, ch), Letterbox.For(w, h));
    }

    [Fact]
    public void WindowPixelsMapToCanvasWithYUp()
    {
        var box = Letterbox.For(900, 960);
        Assert.Equal(new Vector2(0, 1920), box.WindowToCanvas(180, 0));   // top left of the canvas
        Assert.Equal(new Vector2(1080, 0), box.WindowToCanvas(720, 960)); // bottom right
        Assert.Equal(new Vector2(540, 960), box.WindowToCanvas(450, 480));
        var p = new Vector2(123, 1456);
        Assert.True(Vector2.Distance(p, box.WindowToCanvas(box.CanvasToWindow(p).X, box.CanvasToWindow(p).Y)) < 1e-3f);
    }

    [Theory]
    [InlineData(100, 400, false)] // left bar
    [InlineData(800, 400, false)] // right bar
    [InlineData(-5, 400, false)]  // outside the window
    [InlineData(450, 480, true)]
    [InlineData(180, 0, true)]
    [InlineData(720, 0, false)]   // one past the right edge
    public void OnlyPointsOnTheCanvasCount(int x, int y, bool inside)
    {
        Assert.Equal(inside, Letterbox.For(900, 960).ContainsWindowPoint(x, y));
    }

    [Fact]
    public void ClampedMappingHoldsPointsToTheCanvasEdges()
    {
        var box = Letterbox.For(540, 960);
        Assert.Equal(new Vector2(0, 1920), box.WindowToCanvasClamped(-300, -40));
        Assert.Equal(new Vector2(1080, 0), box.WindowToCanvasClamped(5000, 5000));
    }
}
