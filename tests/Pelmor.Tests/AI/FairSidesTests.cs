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

    // The penalty areas (columns 5–8 at either end) are the game's own and not half-turn images.
    private static bool InPenaltyColumns(int index) =>
        (index / 15 is 1 or 2 or 25 or 26) && index % 15 is >= 5 and <= 9;

    /// <summary>
    /// Candidate spots and run paths are looked up from points on the pitch, and many of those points
    /// (a run at 60° from an indented row, the spots four away at 30°) fall on a cell border. With
    /// half-open cells alone, such a point went to the next cell up the screen for one side and down
    /// for the other, so one side's candidates and paths were not the image of the other's
    /// (team A won 53.7 % of NORMAL against itself).
    /// </summary>
    [Fact]
    public void SpotsAroundAndRunPathsFromFacingSpotsAreHalfTurnImages()
    {
        var s = new AIScene();
        // Two players of one side, so the user's path limit plays no part.
        var p = s.P(5);
        var q = s.P(6);
        var around = new List<PitchSpot>();
        var facing = new List<PitchSpot>();
        List<int> Images(List<PitchSpot> spots) => spots.Select(x => LastIndex - x.index).Where(k => !InPenaltyColumns(k)).Order().ToList();
        List<int> Indices(List<PitchSpot> spots) => spots.Select(x => x.index).Where(k => !InPenaltyColumns(k)).Order().ToList();
        for (var i = 0; i < Pitch.SpotCount; i++)
        {
            if (s.Spot(i).spotType != PitchSpotType.Pitch) continue;
            p.standAt(s.Spot(i).position);
            q.standAt(s.Spot(LastIndex - i).position);
            foreach (var (length, degrees) in new[] { (4, 30), (3, 60) })
            {
                p.getSpotsAround(length, 0, degrees, around);
                q.getSpotsAround(length, 180 / degrees, degrees, facing);
                Assert.True(Indices(around).SequenceEqual(Images(facing)), "spots around " + i + " at " + length + "/" + degrees + "°");
            }
            for (var j = i % 7; j < Pitch.SpotCount; j += 7)
            {
                if (j == i || s.Spot(j).spotType != PitchSpotType.Pitch) continue;
                p.standAt(s.Spot(i).position);
                q.standAt(s.Spot(LastIndex - i).position);
                p.targetSpotControl(s.Spot(j).position, false);
                q.targetSpotControl(s.Spot(LastIndex - j).position, false);
                Assert.True(p.nextTargetSpots().Select(x => x.index).SequenceEqual(q.nextTargetSpots().Select(x => LastIndex - x.index)),
                    "path " + i + " to " + j + ": " + string.Join(",", p.nextTargetSpots().Select(x => x.index)) + " / " + string.Join(",", q.nextTargetSpots().Select(x => LastIndex - x.index)));
            }
        }
    }
}
