/*
 * Builds small node trees, lets VerticalLayout or HorizontalLayout arrange them, and compares
 * positions and sizes with sums done by hand. Positions are relative to the parent's pivot with y
 * growing upwards, so rows stacked down from a top edge get negative y. Most tests call Rebuild
 * themselves; the last one leaves it to the frame loop. Content puts its pivot on the edge where
 * stacking starts, which keeps that edge at zero while the layout changes the size.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Platform;

public class LayoutTests
{
    private readonly SceneHarness _h = new();

    private Node Content(Vector2 size, Vector2 pivot)
    {
        var n = _h.Node("Content");
        n.Size = size;
        n.Pivot = pivot;
        return n;
    }

    private static Node Row(Node parent, float w, float h)
    {
        var r = parent.AddChild("Row");
        r.Size = new Vector2(w, h);
        return r;
    }

    [Fact]
    public void VerticalLayoutStacksFromTheTopAndFitsItsHeight()
    {
        var content = Content(new Vector2(600, 0), new Vector2(0.5f, 1f)); // top edge at the origin
        var layout = content.AddComponent<VerticalLayout>();
        // The order is left, right, top, bottom.
        layout.Padding = new Padding(10, 20, 30, 40);
        layout.Spacing = 5;
        var a = Row(content, 200, 100);
        var b = Row(content, 300, 50);
        b.Pivot = new Vector2(0, 0); // positions follow each child's pivot
        var hidden = Row(content, 100, 999);
        hidden.SetActive(false);
        var free = Row(content, 100, 999);
        free.AddComponent<IgnoreLayout>();
        free.LocalPosition = new Vector2(7, 7);

        layout.Rebuild();

        Assert.Equal(30 + 100 + 5 + 50 + 40, content.Size.Y);
        // The inner area runs from -300 + 10 to 300 - 20, so its centre is -5. The row's centre
        // lies 30 + 50 below the top.
        Assert.Equal(new Vector2(-5, -80), a.LocalPosition);      // centred in the 570-wide inner area
        // The row's top is at -(30 + 100 + 5) = -135 and its bottom at -185; its left edge is at
        // -5 - 150. The hidden row and the ignored one take no space.
        Assert.Equal(new Vector2(-155, -185), b.LocalPosition);   // bottom-left pivot
        Assert.Equal(new Vector2(7, 7), free.LocalPosition);
    }

    [Theory]
    [InlineData(LayoutAlign.Start, -290f)]
    [InlineData(LayoutAlign.Center, 0f)]
    [InlineData(LayoutAlign.End, 290f)]
    public void VerticalLayoutAlignsChildrenAcross(LayoutAlign align, float x)
    {
        var content = Content(new Vector2(600, 0), new Vector2(0.5f, 1f));
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = Padding.All(10);
        layout.ChildAlignment = align;
        // With no width the row's position is the aligned edge itself: -300 + 10 at the start and
        // 300 - 10 at the end.
        var row = Row(content, 0, 40);
        row.Size = new Vector2(0, 40);
        layout.Rebuild();
        Assert.Equal(x, row.LocalPosition.X);
    }

    [Fact]
    public void StretchedChildrenTakeTheInnerWidth()
    {
        var content = Content(new Vector2(600, 0), new Vector2(0.5f, 1f));
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(50, 10, 0, 0);
        layout.StretchChildren = true;
        var row = Row(content, 10, 40);
        layout.Rebuild();
        // The width becomes 600 - 50 - 10 = 540 and the height stays. The uneven padding moves the
        // centre to (-250 + 290) / 2 = 20.
        Assert.Equal(new Vector2(540, 40), row.Size);
        Assert.Equal(20f, row.LocalPosition.X);
    }

    [Fact]
    public void HorizontalLayoutLinesUpFromTheLeftAndFitsItsWidth()
    {
        var content = Content(new Vector2(0, 200), new Vector2(0f, 0.5f)); // left edge at the origin
        var layout = content.AddComponent<HorizontalLayout>();
        layout.Padding = new Padding(10, 10, 0, 0);
        layout.Spacing = 20;
        layout.ChildAlignment = LayoutAlign.Start;
        var a = Row(content, 100, 50);
        var b = Row(content, 60, 200);
        layout.Rebuild();
        Assert.Equal(10 + 100 + 20 + 60 + 10, content.Size.X);
        // Start means the top edge here: the content reaches up to 100, and half of the row's 50
        // is taken off. The x is 10 + 50.
        Assert.Equal(new Vector2(60, 75), a.LocalPosition);
        Assert.Equal(new Vector2(160, 0), b.LocalPosition);
    }

    [Fact]
    public void LayoutFollowsRowsAddedAndRemovedFrameByFrame()
    {
        var content = Content(new Vector2(600, 0), new Vector2(0.5f, 1f));
        content.AddComponent<VerticalLayout>().Spacing = 10;
        _h.Frames();
        Assert.Equal(0f, content.Size.Y);
        var rows = Enumerable.Range(0, 3).Select(_ => Row(content, 100, 50)).ToList();
        _h.Frames();
        // Three rows of 50 with two gaps of 10; spacing goes between rows, not after the last.
        Assert.Equal(170f, content.Size.Y);
        rows[0].Destroy();
        _h.Frames();
        Assert.Equal(110f, content.Size.Y);
        // The second row has moved up into the first place, half its height below the top.
        Assert.Equal(-25f, rows[1].LocalPosition.Y);
    }
}
