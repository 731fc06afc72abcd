/*
 * Checks what a computer side decides as a team: its formation, who presses, who marks and who
 * becomes the forward. Most tests hold the players, stand a few on chosen spots, give somebody the
 * ball and then put team B under FullAI. The team state is entered either by setting nextStateType
 * or by a change of the ball's owner. One control method of that state is then called and the
 * players' states are read. Order matters: what a decision depends on has to be in place before
 * the call that makes it. Ids 4 to 7 are team B, with 4 its keeper; lower ids are rivals.
 */
using Pelmor.Game.AI;
using Pelmor.Game.AI.TeamStates;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>Formations by score and time, pressers, markers and the forward.</summary>
[Collection(MatchCollection.Name)]
public class TeamStateTests
{
    /// <summary>
    /// The same score can count differently by time: with 80 left, two goals down still gives the
    /// normal set and only the third turns it offensive, while with 30 left a level score is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(80f, 0, 3, "F_0_2_1", TeamPositionSet.Offensive)] // first half, three down
    [InlineData(80f, 0, 2, "F_1_1_1", TeamPositionSet.Normal)]
    [InlineData(80f, 2, 0, "F_1_1_1", TeamPositionSet.Normal)]
    [InlineData(30f, 1, 1, "F_0_2_1", TeamPositionSet.Offensive)] // second half, level
    [InlineData(30f, 0, 1, "F_0_2_1", TeamPositionSet.Offensive)]
    [InlineData(30f, 2, 1, "F_1_2_0", TeamPositionSet.Defensive)] // second half, ahead
    public void AttackLinesUpForTheScoreAndTime(float remaining, int own, int rival, string formation, TeamPositionSet set)
    {
        var s = new AIScene();
        var team = s.H.Match.teamB;
        // The score and time go in before the state is entered, because the formation is checked
        // straight after entry with no further step in between.
        SetScore(s, team, remaining, own, rival);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamAttack;
        Assert.IsType<AttackState>(team.FSM.state);
        Assert.Same(s.Pitch.getFormation(formation), team.currFormation);
        Assert.Equal(set, team.positionSet);
    }

    /// <summary>
    /// The set and the formation are checked separately because they do not go together: the
    /// first-half row keeps the normal set even when three goals ahead.
    /// </summary>
    [Theory]
    [InlineData(80f, 3, 0, "F_2_1_0", TeamPositionSet.Normal)] // first half: always the same
    [InlineData(30f, 1, 0, "F_3_0_0", TeamPositionSet.Defensive)] // ahead late: the side's own formation
    [InlineData(30f, 1, 1, "F_1_1_1", TeamPositionSet.Offensive)]
    public void DefenceLinesUpForTheScoreAndTime(float remaining, int own, int rival, string formation, TeamPositionSet set)
    {
        var s = new AIScene();
        var team = s.H.Match.teamB;
        // Given in every row but expected only in the one that is ahead late, so the other rows
        // also prove that the side's own formation is not used too early.
        team.info.readyFormationName = "F_3_0_0";
        SetScore(s, team, remaining, own, rival);
        team.FSM.controlType = AIControlType.FullAI;
        // Going through attack first makes the next line a real change of state. It also leaves
        // attack's formation behind: at 30 left and 1-1 that is F_0_2_1, so finding F_1_1_1 shows
        // that defence chose anew.
        team.FSM.nextStateType = AIStateType.TeamAttack;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        Assert.Same(s.Pitch.getFormation(formation), team.currFormation);
        Assert.Equal(set, team.positionSet);
    }

    [Fact]
    public void APassInFlightMakesItsReceiverTheOnlyPresser()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        s.StandStill(5, 200);
        // The receiver is put on the very spot the pass is later aimed at, 110, so it is the
        // player the pass is for.
        s.StandStill(6, 110);
        s.H.Give(5);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        team.FSM.nextStateType = AIStateType.TeamAttack;
        // Player 7 is made a presser beforehand, so the test shows that pressControl takes the
        // task away from others as well as giving it to the receiver.
        s.P(7).FSM.nextStateType = AIStateType.Pressing;
        s.P(5).pass(s.Spot(110), false);

        var attack = Assert.IsType<AttackState>(team.FSM.state);
        attack.pressControl();
        Assert.Equal(AIStateType.Pressing, s.P(6).FSM.nextStateType);
        // Counts over the whole side; checking player 6 alone would not notice that player 7 had
        // kept pressing.
        Assert.Single(team.players, p => p.FSM.nextStateType == AIStateType.Pressing);
    }

    [Fact]
    public void TheNearestPlayerGoesForALooseBall()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        team.FSM.nextStateType = AIStateType.TeamAttack;
        s.StandStill(6, 230);
        s.StandStill(7, 260);
        Assert.Null(s.Ball.owner); // still the kick-off ball
        // The ball is sent towards a spot with no pass target, so there is no receiver to prefer
        // and the choice falls to distance.
        s.Ball.targetSpot = s.Spot(215);
        s.Ball.passTarget = null;
        Assert.IsType<AttackState>(team.FSM.state).pressControl();
        Assert.Equal(AIStateType.Pressing, s.P(6).FSM.nextStateType);
        Assert.NotEqual(AIStateType.Pressing, s.P(7).FSM.nextStateType);
    }

    [Fact]
    public void APresserGoesForTheCarrierAndTheKeeperNeverDoes()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        s.StandStill(2, 200);
        s.StandStill(4, 215); // the keeper nearest of all
        s.StandStill(6, 230);
        s.H.Give(2);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        // Called directly, so the press is decided for the places set above without playing any
        // match time.
        Assert.IsType<DefenceState>(team.FSM.state).pressControl(false);
        // The keeper stands nearer to the carrier than player 6, so a choice by distance alone
        // would fail here.
        Assert.Equal(AIStateType.Pressing, s.P(6).FSM.nextStateType);
        Assert.NotEqual(AIStateType.Pressing, s.P(4).FSM.nextStateType);
    }

    [Fact]
    public void WithNobodyInReachTheStrikerIsSentToPress()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        s.StandStill(2, 60);
        s.H.Give(2);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        // Everybody of team B is far from the ball; the striker's bonus decides.
        s.P(5).pitchRegion = s.Pitch.DC_Region;
        s.P(6).pitchRegion = s.Pitch.DL_Region;
        s.P(7).pitchRegion = s.Pitch.ST_Region;
        s.StandStill(5, 350);
        s.StandStill(6, 355);
        // The striker is put farther away than players 5 and 6, so it can only be chosen for its
        // region, not for its distance.
        s.StandStill(7, 400);
        Assert.IsType<DefenceState>(team.FSM.state).pressControl(false);
        Assert.Equal(AIStateType.Pressing, s.P(7).FSM.nextStateType);
    }

    /// <summary>
    /// Three rivals and three possible markers are set up in every row, so a result of two is the
    /// cap at work and not a lack of candidates.
    /// </summary>
    [Theory]
    [InlineData(AILevelEnum.BEGINNER, 0)]
    [InlineData(AILevelEnum.EASY, 0)]
    [InlineData(AILevelEnum.NORMAL, 2)]
    [InlineData(AILevelEnum.VERY_HARD, 2)]
    public void MarkersOnlyFromNormalUpAndNeverMoreThanTwo(AILevelEnum level, int markers)
    {
        var s = new AIScene(level);
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        // Three rivals near team B's goal, each with a defender of the right region beside it.
        s.StandStill(0, Match.TeamAKickOffSpot);
        s.StandStill(1, 352);
        s.StandStill(2, 337);
        s.StandStill(3, 356);
        s.H.Give(0);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        var defence = Assert.IsType<DefenceState>(team.FSM.state);
        // Pairs each defender with the rival four ids below it: 5 with 1, 6 with 2 and 7 with 3.
        for (byte id = 5; id <= 7; id++)
        {
            var rival = s.P((byte)(id - 4));
            s.P(id).pitchRegion = s.Pitch.getClosestRegion(rival.currSpot, false);
            // The offset puts the defender about 72 units from its rival, the root of 40² + 60²:
            // close by, but not on the same point.
            s.StandStill(id, rival.position + new System.Numerics.Vector2(40, 60));
        }
        // Runs the state's whole decision rather than markControl alone, so the effect of the
        // level counts wherever in that decision it is applied.
        defence.Execute();
        Assert.Equal(markers, team.players.Count(p => p.FSM.currStateType == AIStateType.Marking));
        // With no markers this passes over an empty list; the count above is what decides the
        // BEGINNER and EASY rows.
        Assert.All(team.players.Where(p => p.FSM.currStateType == AIStateType.Marking), p => Assert.NotNull(p.markingPlayer));
    }

    [Fact]
    public void AMarkerWhoseRivalGetsTheBallIsReleased()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        s.StandStill(0, Match.TeamAKickOffSpot);
        s.StandStill(1, 352);
        s.H.Give(0);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        var defence = Assert.IsType<DefenceState>(team.FSM.state);
        var marker = s.P(5);
        marker.pitchRegion = s.Pitch.getClosestRegion(s.P(1).currSpot, false);
        s.StandStill(5, s.P(1).position + new System.Numerics.Vector2(40, 60));
        // The marking has to be real before it can be released, so it is asserted first; otherwise
        // the checks at the end could pass without any marker ever having existed.
        defence.markControl();
        Assert.Equal(AIStateType.Marking, marker.FSM.currStateType);

        // The change of owner re-runs the team state at once; the released marker, nearest to the
        // new dribbler, may well be sent to press it.
        s.Ball.changeOwner(s.P(1), s.P(1).currSpot, s.P(1).currSpot, 0, false);
        defence.markControl();
        Assert.NotEqual(AIStateType.Marking, marker.FSM.currStateType);
        // The link to the rival must go together with the state, or the player would still point
        // at someone it no longer marks.
        Assert.Null(marker.markingPlayer);
    }

    [Fact]
    public void TheSideHandsOverBetweenAttackAndDefenceWithTheBall()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        team.FSM.controlType = AIControlType.FullAI;
        s.StandStill(6, 200);
        s.StandStill(2, 215);
        s.H.Give(6);
        // No team state is requested in this test: getting the ball is what brings the side into
        // attack, and losing it to player 2 what brings it into defence.
        Assert.IsType<AttackState>(team.FSM.state);
        s.Ball.changeOwner(s.P(2), s.P(2).currSpot, s.P(2).currSpot, 0, false);
        Assert.IsType<DefenceState>(team.FSM.state);
    }

    [Fact]
    public void ASideWhosePassIsInterceptedDefendsAtOnce()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        team.FSM.controlType = AIControlType.FullAI;
        s.StandStill(6, 200);
        s.StandStill(2, 230);
        s.H.Give(6);
        Assert.IsType<AttackState>(team.FSM.state);
        // The pass leaves the feet (the ball is nobody's), and a rival takes it on its way.
        s.Ball.changeOwner(null, s.P(6).currSpot, s.Spot(260), 0, false);
        // A ball without an owner does not end the attack, or every pass of the side's own would
        // send it into defence. Only the rival's taking it does.
        Assert.IsType<AttackState>(team.FSM.state);
        s.Ball.changeOwner(s.P(2), s.P(2).currSpot, s.P(2).currSpot, 0, false);
        Assert.IsType<DefenceState>(team.FSM.state);
    }

    [Fact]
    public void AStrikerWaitingIdleBecomesTheForward()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var team = s.H.Match.teamB;
        s.StandStill(5, 200);
        s.H.Give(5);
        team.FSM.controlType = AIControlType.FullAI;
        team.FSM.nextStateType = AIStateType.TeamDefence;
        team.FSM.nextStateType = AIStateType.TeamAttack;
        var attack = Assert.IsType<AttackState>(team.FSM.state);
        // The loop covers player 7 too, so its striker region must be set afterwards; the other
        // way round there would be no striker to choose.
        foreach (var p in team.players) p.pitchRegion = s.Pitch.DC_Region;
        s.P(7).pitchRegion = s.Pitch.ST_Region;
        s.P(7).FSM.nextStateType = AIStateType.Idle;
        attack.forwardControl();
        // Reads currStateType, so the forward's state must have been entered and not merely asked
        // for.
        Assert.Equal(AIStateType.Forward, s.P(7).FSM.currStateType);
    }

    /// <summary>
    /// Takes the goals from the given team's point of view and writes them to the right side of the
    /// match. Call it before the team state is entered. The casts to byte suit the small scores
    /// used here; 256 would wrap to 0.
    /// </summary>
    private static void SetScore(AIScene s, Team team, float remaining, int own, int rival)
    {
        s.H.Match.remainingTime = remaining;
        if (team.isTeamA) { s.H.Match.teamAScore = (byte)own; s.H.Match.teamBScore = (byte)rival; }
        else { s.H.Match.teamBScore = (byte)own; s.H.Match.teamAScore = (byte)rival; }
    }
}
