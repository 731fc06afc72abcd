/*
 * Checks what players without the ball decide, by placing players on numbered spots, giving one of
 * them the ball and then calling a state's control method by hand. The decision is mostly read
 * from the player's queue of target spots, where lastTargetSpot is the destination chosen.
 * Entering a state or an earlier call may already have queued a move, so several tests empty the
 * queue just before the call they check. The tests about leaving a state and ending a run let time
 * pass instead, because they need a player really on the move.
 */
using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.AI.PlayerStates;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>Players without the ball: the keeper's line, free spots, pressing, marking and runs.</summary>
[Collection(MatchCollection.Name)]
public class OffBallStateTests
{
    [Fact]
    public void AnIdleKeeperStaysPutWhileItsSideHasTheBall()
    {
        var s = new AIScene();
        s.HoldAllBut(0);
        var keeper = s.P(0);
        keeper.standAt(s.Spot(37).position);
        s.StandStill(2, 200);
        s.H.Give(2);
        var idle = s.Enter<IdleState>(0, AIStateType.Idle);
        // Without this, a move queued before the call could break the zero below, which is meant
        // to speak for gkControl alone.
        keeper.clearSpots(null);
        idle.gkControl();
        Assert.Equal(0, keeper.nextTargetSpotsCount());
    }

    [Fact]
    public void AnIdlePlayerSharingItsRegionMovesToANeighbouringOneButTheKeeperNever()
    {
        var s = new AIScene();
        s.HoldAllBut(6);
        var p = s.P(6);
        var mate = s.P(7);
        // The clash is set up before Idle is entered: 6 and 7 share the centre and 5 fills
        // DC_Region, which leaves MR_Region as the neighbour expected.
        p.pitchRegion = s.Pitch.MC_Region;
        mate.pitchRegion = s.Pitch.MC_Region;
        s.P(5).pitchRegion = s.Pitch.DC_Region;
        var idle = s.Enter<IdleState>(6, AIStateType.Idle);
        idle.playerControl();
        Assert.Same(s.Pitch.MR_Region, p.pitchRegion); // nobody in MR yet
        Assert.True(p.nextTargetSpotsCount() > 0);

        var keeperIdle = s.Enter<IdleState>(4, AIStateType.Idle);
        // Both keepers now hold the same region object, and the one under test must still keep it.
        s.P(0).pitchRegion = s.Pitch.GK_Region;
        keeperIdle.gkControl();
        Assert.Same(s.Pitch.GK_Region, s.P(4).pitchRegion);
    }

    /// <summary>
    /// With two spots left the run is 385, 370 and index 1 gives 370, its end. With five left index
    /// 2 gives 355, so the presser aims part of the way along the run and not at 325.
    /// </summary>
    [Theory]
    [InlineData(2, 1)] // two spots left: the carrier's last spot
    [InlineData(5, 2)] // five left: the third one still ahead
    public void APresserHeadsForWhereTheCarrierIsGoing(int spotsLeft, int expectedIndex)
    {
        var s = new AIScene();
        s.HoldAllBut(1);
        var carrier = s.P(5);
        // Suspended before it receives the ball and cleared after, the carrier has just the run
        // queued below.
        carrier.FSM.controlType = AIControlType.Suspended;
        carrier.standAt(s.Spot(400).position);
        s.H.Give(5);
        carrier.clearSpots(null);
        var run = new[] { 385, 370, 355, 340, 325 }.Take(spotsLeft).ToArray();
        foreach (var i in run) carrier.addTargetSpot(s.Spot(i));
        s.P(1).standAt(s.Spot(200).position);

        s.Enter<PressState>(1, AIStateType.Pressing).pressControl();
        Assert.Same(s.Spot(run[expectedIndex]), s.P(1).lastTargetSpot);
        Assert.Equal(1, s.P(1).nextTargetSpotsCount());
    }

    [Fact]
    public void APresserGoesForALooseBallButAFieldPlayerNeverIntoTheGoal()
    {
        var s = new AIScene();
        s.HoldAllBut(1);
        var presser = s.P(1);
        presser.standAt(s.Spot(200).position);
        s.StandStill(2, 230);
        s.H.Give(2);
        s.P(2).pass(s.Spot(110), false);
        s.Enter<PressState>(1, AIStateType.Pressing).pressControl();
        Assert.Same(s.Spot(110), presser.lastTargetSpot);

        // Only the ball's target changes while it is still loose. The presser's queue must be
        // emptied as well, since 110 is still in it.
        s.Ball.targetSpot = s.Spot(7); // a goal spot
        presser.clearSpots(null);
        s.State<PressState>(1).pressControl();
        Assert.Equal(0, presser.nextTargetSpotsCount());
    }

    /// <summary>
    /// 900 − 250 gives 650, but 600 − 250 gives 350, which is raised to 450.
    /// </summary>
    [Theory]
    [InlineData(600f, 450f)] // never nearer the goal than 450
    [InlineData(900f, 650f)] // otherwise 250 goal-side of the rival
    public void AMarkerStandsGoalSideOfItsRival(float rivalFromGoal, float expectedFromGoal)
    {
        var s = new AIScene();
        s.HoldAllBut(1);
        var marker = s.P(1);
        var rival = s.P(6);
        var goal = marker.myGoalSpot.position;
        var direction = Vector2.Normalize(new Vector2(0.3f, 1f));
        s.StandStill(6, goal + direction * rivalFromGoal);
        marker.markingPlayer = rival;
        var mark = s.Enter<MarkState>(1, AIStateType.Marking);
        marker.clearSpots(null);
        mark.Execute();

        var expected = s.Pitch.getPitchSpotByScreen(goal + Vector2.Normalize(rival.position - goal) * expectedFromGoal);
        Assert.Same(expected, marker.lastTargetSpot);
        // The point is snapped to a grid spot, so the expected spot itself may lie up to 50 off
        // the exact distance.
        Assert.InRange(Vector2.Distance(goal, expected.position), expectedFromGoal - 50f, expectedFromGoal + 50f);
    }

    [Fact]
    public void LeavingAStateWhileMovingStopsThePlayerAndAMarkerForgetsItsRival()
    {
        var s = new AIScene();
        s.HoldAllBut(1);
        var p = s.P(1);
        p.standAt(s.Spot(200).position);
        p.markingPlayer = s.P(6);
        s.Enter<MarkState>(1, AIStateType.Marking);
        p.addTargetSpot(s.Spot(230));
        s.H.RunFrames(3);
        // Assigning the next state switches at once: the checks follow with no frame in between.
        p.FSM.nextStateType = AIStateType.Idle;
        Assert.Null(p.markingPlayer);
        Assert.Same(p.currSpot, p.currTargetSpot);
        Assert.Equal(0, p.nextTargetSpotsCount());
    }

    [Fact]
    public void ARunEndsInIdleOnceThePathIsWalked()
    {
        var s = new AIScene();
        s.HoldAllBut(6);
        var p = s.P(6);
        p.standAt(s.Spot(200).position);
        p.addTargetSpot(s.Spot(201));
        s.Enter<RunState>(6, AIStateType.Running);
        // Still running after 0.1 s shows that Idle comes from finishing the walk, not from
        // entering the state.
        s.Run(0.1f);
        Assert.Equal(AIStateType.Running, p.FSM.currStateType);
        s.H.RunUntil(() => p.FSM.currStateType == AIStateType.Idle, 3f);
    }

    [Fact]
    public void AForwardKeepsMovingToFreeSpotsInItsRegion()
    {
        var s = new AIScene();
        s.HoldAllBut(7);
        var p = s.P(7);
        p.pitchRegion = s.Pitch.ST_Region;
        p.standAt(Pitch.mirror(s.Pitch.ST_Region.center)); // team B plays the mirrored regions
        var forward = s.Enter<ForwardState>(7, AIStateType.Forward);
        p.clearSpots(null);
        forward.Execute();
        Assert.True(p.nextTargetSpotsCount() > 0);
        Assert.True(p.isInRegion(p.lastTargetSpot!));
    }
}
