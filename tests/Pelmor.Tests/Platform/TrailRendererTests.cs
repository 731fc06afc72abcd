/*
 * Moves a ball node frame by frame and checks the points of the line that its TrailRenderer draws.
 * The line sits on a node of its own, a sibling just before the ball, so its points are in the
 * parent's space. Points leave the line by age or by capacity, and the line's node follows the
 * ball when it is hidden or destroyed.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Platform;

public class TrailRendererTests
{
    private readonly SceneHarness _h = new();
    private readonly Node _pitch;
    private readonly Node _ball;
    private readonly TrailRenderer _trail;

    public TrailRendererTests()
    {
        _pitch = _h.Node("Pitch");
        _pitch.LocalPosition = new Vector2(100, 100);
        // This extra child comes before the ball, so the line's place among the siblings is not
        // simply the first.
        _h.Node("Spot", _pitch);
        _ball = _h.Node("Ball", _pitch);
        _trail = _ball.AddComponent<TrailRenderer>();
        _trail.Lifetime = 0.2f;
        _trail.MinVertexDistance = 5;
    }

    [Fact]
    public void TrailLiesBeneathTheNodeInTheParentsSpace()
    {
        var line = _trail.Line!;
        Assert.Same(_pitch, line.Node.Parent);
        Assert.Equal(line.Node.SiblingIndex + 1, _ball.SiblingIndex);

        for (var i = 1; i <= 6; i++)
        {
            _ball.LocalPosition = new Vector2(10 * i, 0);
            _h.Frames();
        }
        Assert.Equal(6, line.Points.Count);
        // The parent stands at (100, 100), so world coordinates would give (110, 100) here. Six
        // frames last 0.1 s, within the 0.2 s lifetime, so the first point is still there.
        Assert.Equal(new Vector2(10, 0), line.Points[0]);
        Assert.Equal(new Vector2(60, 0), line.Points[^1]);
    }

    [Fact]
    public void OldPointsFadeOutAndAStillNodeLeavesNoLine()
    {
        _ball.LocalPosition = new Vector2(0, 0);
        _h.Frames();
        _ball.LocalPosition = new Vector2(50, 0);
        _h.Frames();
        Assert.Equal(2, _trail.Line!.Points.Count);
        _h.Seconds(0.5f);
        Assert.Empty(_trail.Line.Points);
    }

    [Fact]
    public void CapacityDropsTheOldestPoints()
    {
        _trail.Capacity = 4;
        // With a long lifetime no point expires during the ten frames, so just the capacity can
        // drop points. Of the positions 0 to 90, the last four remain.
        _trail.Lifetime = 10;
        for (var i = 0; i < 10; i++)
        {
            _ball.LocalPosition = new Vector2(10 * i, 0);
            _h.Frames();
        }
        Assert.Equal([new(60, 0), new(70, 0), new(80, 0), new(90, 0)], _trail.Line!.Points);
    }

    [Fact]
    public void HidingOrDestroyingTheNodeTakesTheTrailAlong()
    {
        var lineNode = _trail.Line!.Node;
        _ball.SetActive(false);
        Assert.False(lineNode.ActiveSelf);
        _ball.SetActive(true);
        Assert.True(lineNode.ActiveSelf);
        _ball.Destroy();
        Assert.True(lineNode.IsDestroyed);
    }
}
