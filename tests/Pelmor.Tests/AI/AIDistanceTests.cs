using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.AI.PlayerStates;
using Pelmor.Game.AI.TeamStates;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>
/// The distances the computer plays by, seen from either side of each edge: how close a carrier
/// must be to shoot at once, how far from the goal a rival gets marked and from how far a
/// defender takes him, where a keeper stands. The numbers are the game's, written out here, so a
/// changed distance shows up as a failing case.
/// </summary>
[Collection(MatchCollection.Name)]
public class AIDistanceTests
{
    [Theory]
    [InlineData(400f, true)]
    [InlineData(500f, false)] // the quick shot reaches 450 out
    public void ACarrierShootsAtOnceOnlyCloseToTheGoal(float fromGoal, bool shoots)
    {
        var s = new AIScene();
        s.HoldAllBut(6);
        s.StandStill(5, 200);
        var striker = s.P(6);
        striker.FSM.controlType = AIControlType.FullAI;
        var goalMiddle = striker.rivalGoalSpots[2].position;
        striker.standAt(goalMiddle + new Vector2(0, fromGoal));
        s.H.Give(6);
        // Past the quick shot's delay, but before the earliest long shot (a long shot waits its
        // power × 0.0002 s, at least 0.26 s): from 500 out a long shot may well follow, whichever
        // way the match's random numbers fall.
        s.Run(DribblingState.ActionDelay + 0.04f);

        var shot = s.Ball.owner == null && s.Ball.targetSpot != null && striker.rivalGoalSpots.Contains(s.Ball.targetSpot);
        Assert.Equal(shoots, shot);
    }

    private static (AIScene s, DefenceState defence) Defending()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        s.StandStill(0, Match.TeamAKickOffSpot);
        s.H.Give(0);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        return (s, Assert.IsType<DefenceState>(team.FSM.state));
    }

    [Theory]
    [InlineData(650f, 60f, true)]
    [InlineData(760f, 60f, false)]  // rivals are marked up to 700 from the goal
    [InlineData(500f, 150f, true)]
    [InlineData(500f, 260f, false)] // and only by a defender within 200 of them
    public void ARivalIsMarkedNearTheGoalByADefenderCloseToHim(float rivalFromGoal, float defenderAway, bool marked)
    {
        var (s, defence) = Defending();
        var rival = s.P(1);
        var goalMiddle = rival.rivalGoalSpots[2].position;
        s.StandStill(1, goalMiddle + new Vector2(0, -rivalFromGoal));
        var marker = s.P(5);
        marker.pitchRegion = s.Pitch.getClosestRegion(rival.currSpot, false);
        s.StandStill(5, rival.position + new Vector2(defenderAway, 0));
        Assert.Equal(marker.pitchRegion, s.Pitch.getClosestRegion(rival.currSpot, false));

        defence.markControl();

        Assert.Equal(marked, marker.FSM.currStateType == AIStateType.Marking);
        Assert.Equal(marked ? rival : null, marker.markingPlayer);
    }

    /// <summary>The target's distance from the goal mouth and from the line goal–ball.</summary>
    private static (float out_, float offLine) Geometry(Vector2 goal, Vector2 towards, Vector2 target)
    {
        var mouth = goal - new Vector2(Config.halfSpotSize, 0);
        var along = Vector2.Normalize(towards - mouth);
        var d = target - mouth;
        var outward = Vector2.Dot(d, along);
        var off = MathF.Abs(d.X * along.Y - d.Y * along.X);
        return (outward, off);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(155)]
    [InlineData(110)]
    public void AnIdleKeeperStands240OutOfItsGoalOnTheLineToTheBall(int ballSpot)
    {
        var s = new AIScene();
        s.HoldAllBut(0);
        var keeper = s.P(0);
        s.StandStill(5, ballSpot);
        s.H.Give(5);
        var idle = s.Enter<IdleState>(0, AIStateType.Idle);
        keeper.clearSpots(null);
        idle.gkControl();

        var (outward, off) = Geometry(keeper.myGoalSpot.position, s.Ball.position, keeper.lastTargetSpot!.position);
        // The nearest spot to the point: within half a spot's diagonal of it.
        Assert.InRange(outward, 240f - 47f, 240f + 47f);
        Assert.InRange(off, 0f, 47f);
    }

    [Fact]
    public void AKeeperFacingAShotSteps240OutTowardsTheShooter()
    {
        var s = new AIScene();
        s.HoldAllBut(0);
        var keeper = s.P(0);
        keeper.standAt(s.Spot(22).position);
        s.StandStill(6, 112);
        s.H.Give(6);
        s.P(6).shoot(s.Spot(7), 1300, true);
        s.Enter<PressState>(0, AIStateType.Pressing).pressControl();

        var (outward, off) = Geometry(s.Spot(7).position, s.Ball.position, keeper.lastTargetSpot!.position);
        Assert.InRange(outward, 240f - 47f, 240f + 47f);
        Assert.InRange(off, 0f, 47f);
        Assert.True(keeper.lastTargetSpot.isShown); // marked in the keeper's colour, left on
    }
}
