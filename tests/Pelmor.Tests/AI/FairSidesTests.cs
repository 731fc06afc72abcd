using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.AI.PlayerStates;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>
/// The two sides play mirror images of one another. The grid is the same under a half turn (spot i
/// faces spot 419 − i), so a keeper facing a ball at spot i must pick the half-turn image of the
/// spot the other keeper picks for a ball at 419 − i. With the fixed half-spot shift of old, the
/// top keeper lined up a spot off its image.
/// </summary>
[Collection(MatchCollection.Name)]
public class FairSidesTests
{
    private const int LastIndex = Pitch.SpotCount - 1;

    private static int GuardSpot(byte keeperId, byte holderId, int ballSpot)
    {
        var s = new AIScene();
        s.HoldAllBut(keeperId);
        s.StandStill(holderId, ballSpot);
        s.H.Give(holderId);
        var idle = s.Enter<IdleState>(keeperId, AIStateType.Idle);
        s.P(keeperId).clearSpots(null);
        idle.gkControl();
        return s.P(keeperId).lastTargetSpot!.index;
    }

    [Theory]
    [InlineData(200)]
    [InlineData(155)]
    [InlineData(110)]
    public void TheTopKeeperGuardsTheHalfTurnImageOfTheBottomKeepersPoint(int ballSpot)
    {
        var bottom = GuardSpot(0, 5, ballSpot);
        var top = GuardSpot(4, 1, LastIndex - ballSpot);
        Assert.Equal(LastIndex - bottom, top);
    }

    [Fact]
    public void TheTopKeeperBlocksAShotAtTheHalfTurnImageOfTheBottomKeepersPoint()
    {
        int Block(byte keeperId, byte shooterId, int keeperSpot, int shooterSpot, int goalSpot)
        {
            var s = new AIScene();
            s.HoldAllBut(keeperId);
            s.P(keeperId).standAt(s.Spot(keeperSpot).position);
            s.StandStill(shooterId, shooterSpot);
            s.H.Give(shooterId);
            s.P(shooterId).shoot(s.Spot(goalSpot), 1300, true);
            s.Enter<PressState>(keeperId, AIStateType.Pressing).pressControl();
            return s.P(keeperId).lastTargetSpot!.index;
        }

        var bottom = Block(0, 6, 22, 112, 7);
        var top = Block(4, 2, LastIndex - 22, LastIndex - 112, LastIndex - 7);
        Assert.Equal(LastIndex - bottom, top);
    }
}
