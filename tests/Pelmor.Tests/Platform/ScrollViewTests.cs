/*
 * Drives a ScrollView through a simulated scene: touches, wheel turns and frames go in through the
 * harness, and the tests read back the offset and the rows' world positions. xUnit makes a new
 * instance for each test, so the constructor gives every test its own viewport and ten rows. World
 * Y grows upwards, so offset 0 shows the top row and a larger offset moves the content up. The
 * layout settles while frames run, which is why tests step frames after changing the tree.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Platform;

public class ScrollViewTests
{
    private static readonly Vector2 Centre = new(540, 960);
    private readonly SceneHarness _h = new();
    private readonly ScrollView _view;
    private readonly Node _content;

    public ScrollViewTests()
    {
        // A 400-high viewport over ten 100-high rows: 600 units of scrolling.
        var viewport = _h.Box("Viewport", Centre, new Vector2(400, 400));
        _content = _h.Node("Content", viewport);
        // The height starts at 0 because VerticalLayout sets it: 10 rows of 100 give the 1000 that
        // the first test reads.
        _content.Size = new Vector2(400, 0);
        _content.AddComponent<VerticalLayout>();
        for (var i = 0; i < 10; i++) _h.Box("Row" + i, Vector2.Zero, new Vector2(400, 100), _content);
        _view = viewport.AddComponent<ScrollView>();
        _view.Content = _content;
        _h.Frames();
    }

    [Fact]
    public void ContentStartsAtTheTopOfTheView()
    {
        Assert.Equal(1000f, _content.Size.Y);
        Assert.Equal(600f, _view.MaxOffset);
        Assert.Equal(0f, _view.Offset);
        // Row 0's top edge meets the viewport's top edge.
        Assert.Equal(Centre.Y + 200 - 50, _content.Children[0].WorldPosition.Y, 3);
    }

    [Fact]
    public void DragMovesTheContentAndClampsAtBothEnds()
    {
        _h.Down(Centre);
        // Five moves of 30 add up to 150. Row 0's centre starts 150 above Centre and rises by the
        // same 150.
        for (var i = 1; i <= 5; i++) _h.Move(Centre + new Vector2(0, 30 * i));
        Assert.Equal(150f, _view.Offset, 1); // the content follows the finger one to one
        Assert.Equal(Centre.Y + 150 + 150, _content.Children[0].WorldPosition.Y, 1);
        _h.Up(Centre + new Vector2(0, 150));
        _h.Seconds(1);
        Assert.True(_view.Offset > 150); // and glides on after the release

        // Each drag asks for 340 units, so two ask for 680, more than the range of 600.
        _h.Drag(Centre - new Vector2(0, 150), Centre + new Vector2(0, 190));
        _h.Drag(Centre - new Vector2(0, 150), Centre + new Vector2(0, 190));
        _h.Seconds(1); // any glide ends at the bound
        Assert.Equal(600f, _view.Offset);

        _h.Drag(Centre + new Vector2(0, 190), Centre - new Vector2(0, 190));
        _h.Drag(Centre + new Vector2(0, 190), Centre - new Vector2(0, 190));
        _h.Seconds(1);
        Assert.Equal(0f, _view.Offset);
    }

    [Fact]
    public void DraggingARowScrollsInsteadOfClickingIt()
    {
        var row = _content.Children[2];
        var clicks = 0;
        row.AddComponent<Button>().OnClick += () => clicks++;
        _h.Frames();
        var onRow = row.WorldPosition;
        _h.Drag(onRow, onRow + new Vector2(0, 100));
        Assert.Equal(0, clicks);
        Assert.True(_view.Offset >= 100);
        _h.Seconds(1);
        _view.ScrollTo(0); // back in view, a plain tap clicks it
        _h.Tap(row.WorldPosition);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WheelScrollsAndClamps()
    {
        _h.Scroll(Centre, -1);
        Assert.Equal(_view.WheelStep, _view.Offset);
        _h.Scroll(Centre, -100);
        Assert.Equal(600f, _view.Offset);
        _h.Scroll(Centre, 100);
        Assert.Equal(0f, _view.Offset);
    }

    [Fact]
    public void ShrinkingContentPullsTheOffsetBack()
    {
        _view.ScrollTo(600);
        // Going down from the last index keeps the remaining indexes valid. Three rows, 300 high,
        // fit in the 400-high view, so MaxOffset must be 0 and not -100.
        for (var i = 9; i >= 3; i--) _content.Children[i].Destroy();
        _h.Frames(2);
        Assert.Equal(0f, _view.MaxOffset);
        Assert.Equal(0f, _view.Offset);
    }

    [Fact]
    public void RowsOutsideTheViewportAreNotHit()
    {
        // Row 6's centre lies 650 below the content's top, while the view ends at 400.
        var hidden = _content.Children[6]; // below the bottom edge
        var clicks = 0;
        hidden.AddComponent<Button>().OnClick += () => clicks++;
        _h.Frames();
        _h.Tap(hidden.WorldPosition);
        Assert.Equal(0, clicks);
    }
}
