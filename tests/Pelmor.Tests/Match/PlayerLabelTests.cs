/*
 * Shows a status over a player at the left edge, the middle and the right edge, and checks that
 * both ends of the label lie within the screen in world coordinates.
 */
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Platform.Scene;

namespace Pelmor.Tests.MatchPlay;

/// <summary>The status label over a player stays whole inside the canvas, near the touch lines too.</summary>
[Collection(MatchCollection.Name)]
public class PlayerLabelTests
{
    [Theory]
    [InlineData(30f)]
    [InlineData(540f)]
    [InlineData(1050f)]
    public void TheStatusLabelStaysInsideTheCanvas(float x)
    {
        var h = Harness.Create();
        h.SilenceBoth();
        h.Stand(2, new Vector2(x, 700));
        var player = h.Player(2);
        player.showStat("Moving up to support");
        h.RunSeconds(0.4f);

        var label = player.Node.Find("StatBar")!;
        // A corner is found from the pivot: with a pivot of 0.5 and a width of 200, the ends lie
        // at -100 and 100 in the label's own space.
        var left = label.LocalToWorld(-label.Pivot * label.Size).X;
        var right = label.LocalToWorld((Vector2.One - label.Pivot) * label.Size).X;
        var screen = h.Screen.Node;
        var screenLeft = screen.LocalToWorld(Vector2.Zero).X;
        var screenRight = screen.LocalToWorld(new Vector2(screen.Size.X, 0)).X;
        Assert.InRange(left, screenLeft, screenRight);
        Assert.InRange(right, screenLeft, screenRight);
    }
}
