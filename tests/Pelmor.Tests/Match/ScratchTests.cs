/*
 * Prints ball and player state over three frames after the ball is let go between two opponents.
 * It asserts nothing, so it fails only on an exception.
 */
using Pelmor.Game.Match;
using Xunit.Abstractions;

namespace Pelmor.Tests.MatchPlay;

[Collection(MatchCollection.Name)]
public class ScratchTests
{
    private readonly ITestOutputHelper _out;
    public ScratchTests(ITestOutputHelper o) { _out = o; }

    [Fact]
    public void Scratch()
    {
        var h = Harness.Create();
        h.SilenceBoth();
        var spot = h.Spot(200);
        // Players 1 and 5 stand 30 to either side of spot 200, equally far from the loose ball, so
        // distance favours neither.
        h.Stand(1, spot.position - new System.Numerics.Vector2(30, 0));
        h.Stand(5, spot.position + new System.Numerics.Vector2(30, 0));
        h.Give(2);
        _out.WriteLine("after give owner " + h.Ball.owner + " p1 " + h.Player(1).position + " p5 " + h.Player(5).position + " frz " + h.Player(5).freeze);
        h.Ball.changeOwner(null, spot, spot, 0, false);
        for (var i = 0; i < 3; i++) { h.RunFrames(1); _out.WriteLine(i + " owner " + h.Ball.owner + " mv " + h.Ball.isMoving + " p1 " + h.Player(1).position + " p5 " + h.Player(5).position + " list " + string.Join(",", h.Match.playerList.Select(p => p.id))); }
    }
}
