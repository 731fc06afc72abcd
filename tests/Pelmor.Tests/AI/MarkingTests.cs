using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.AI.PlayerStates;
using Pelmor.Game.AI.TeamStates;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>
/// A marker follows its rival while the side keeps asking for marking. Before, the Marking state
/// was never entered again while it was active, so a marker walked to where its rival stood when
/// marking began and waited there for its next decision (14–28 s at NORMAL), and a rival that got
/// more than 200 away from his marker was let go.
/// </summary>
[Collection(MatchCollection.Name)]
public class MarkingTests
{
    [Fact]
    public void AMarkerReAimsAtItsRivalAtEveryDefenceStepAndKeepsHimWhenHeRunsOff()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        s.StandStill(0, Match.TeamAKickOffSpot);
        s.H.Give(0);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        var defence = Assert.IsType<DefenceState>(team.FSM.state);

        var rival = s.P(1);
        var goalMiddle = rival.rivalGoalSpots[2].position;
        s.StandStill(1, goalMiddle + new Vector2(0, -600));
        var marker = s.P(5);
        marker.pitchRegion = s.Pitch.getClosestRegion(rival.currSpot, false);
        s.StandStill(5, rival.position + new Vector2(100, 0));
        defence.markControl();
        Assert.Equal(AIStateType.Marking, marker.FSM.currStateType);

        // The rival runs 300 across, out of the marker's reach of 200, still near the goal.
        rival.standAt(goalMiddle + new Vector2(-300, -550));
        defence.markControl();

        Assert.Equal(AIStateType.Marking, marker.FSM.currStateType);
        Assert.Same(rival, marker.markingPlayer);
        var aim = s.Pitch.getPitchSpotByScreen(MarkState.markPoint(marker, rival));
        Assert.Same(aim, marker.lastTargetSpot);
    }

    [Fact]
    public void AMarkerWhoseRivalLeavesTheDangerZoneIsReleased()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        s.StandStill(0, Match.TeamAKickOffSpot);
        s.H.Give(0);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        var defence = Assert.IsType<DefenceState>(team.FSM.state);

        var rival = s.P(1);
        var goalMiddle = rival.rivalGoalSpots[2].position;
        s.StandStill(1, goalMiddle + new Vector2(0, -600));
        var marker = s.P(5);
        marker.pitchRegion = s.Pitch.getClosestRegion(rival.currSpot, false);
        s.StandStill(5, rival.position + new Vector2(100, 0));
        defence.markControl();
        Assert.Equal(AIStateType.Marking, marker.FSM.currStateType);

        rival.standAt(goalMiddle + new Vector2(0, -800)); // beyond 700 of the goal
        defence.markControl();

        Assert.Equal(AIStateType.Idle, marker.FSM.currStateType);
        Assert.Null(marker.markingPlayer);
    }
}
