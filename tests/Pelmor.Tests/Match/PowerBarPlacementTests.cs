/*
 * Checks where the power bar appears when a finger goes down in the shooting area. A touch is
 * queued in world coordinates, a few frames let the pitch react and show the bar, and the node
 * rectangles are then compared in world space.
 */
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Platform.Scene;

namespace Pelmor.Tests.MatchPlay;

/// <summary>The power bar stands beside the finger, inside the pitch, clear of the display at the top.</summary>
[Collection(MatchCollection.Name)]
public class PowerBarPlacementTests
{
    private static (Vector2 min, Vector2 max) WorldRect(Node n)
    {
        // The corners are measured from the pivot: a pivot of (0.5, 0.5) and a size of 100 by 40
        // give (-50, -20) and (50, 20). Min and Max then reorder them, in case the transform swaps
        // the corners.
        var a = n.LocalToWorld(-n.Pivot * n.Size);
        var b = n.LocalToWorld((Vector2.One - n.Pivot) * n.Size);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge without counting as overlapping, while
    /// Contains below counts the edge as inside.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    private static bool Contains((Vector2 min, Vector2 max) r, Vector2 p) =>
        p.X >= r.min.X && p.X <= r.max.X && p.Y >= r.min.Y && p.Y <= r.max.Y;

    [Theory]
    [InlineData(557.5f, 1790f)] // right under the score and the clock
    [InlineData(770f, 1800f)]   // at the right end of the shooting area, towards the buttons
    [InlineData(260f, 1600f)]   // at its left end
    public void TheBarStandsBesideTheFingerClearOfTheScoreAndButtons(float x, float y)
    {
        var h = Harness.Create();
        h.SilenceBoth();
        var mine = h.Match.getMyTeam();
        var shooter = mine.players[3];
        // The bar needs a shooter: pressing here without the ball on the user's side would not
        // raise it.
        h.Give(shooter.id);
        var at = h.World(new Vector2(x, y));
        h.Scene.Input.QueueDown(at);
        h.RunFrames(3);

        var bar = h.Pitch.powerBar!;
        Assert.True(bar.isShown);
        var rect = WorldRect(bar.Node);
        var screen = WorldRect(h.Screen.Node);
        Assert.True(rect.min.X >= screen.min.X && rect.max.X <= screen.max.X && rect.min.Y >= screen.min.Y && rect.max.Y <= screen.max.Y,
            $"bar {rect} outside the screen {screen}");
        Assert.False(Contains(rect, at), "the bar is under the finger");
        foreach (var hud in new[] { h.Screen.pauseBtn.Node, h.Screen.leaveBtn.Node, h.Screen.timeTxt.Node.Parent! })
            Assert.False(Overlap(rect, WorldRect(hud)), "the bar covers " + hud.Name);
        h.Scene.Input.QueueUp(at);
        h.RunFrames(1);
    }
}
