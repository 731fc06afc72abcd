/*
 * Runs one device of an online match in the harness, as host or as joiner, and plays the rival's
 * part by calling the match directly with states, goals, capture answers and score checks. What
 * the device would send is read from the command log, and its effect on the player's record from
 * Progress. Nothing moves until the harness runs frames or seconds, so a test first runs to the
 * state it needs and then acts. One test uses an offline match to show that the rule about a
 * silent rival belongs to online play.
 */
using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>The match as the two devices of an online session see it, with nothing arriving from the rival.</summary>
[Collection(MatchCollection.Name)]
public class OnlineSessionTests
{
    [Fact]
    public void TheJoiningDeviceDrawsItsOwnTeamBAtTheBottomInTheHostsStadium()
    {
        var host = new TeamInfoData { teamName = "Host", stadId = 1003 };
        var h = Harness.CreateOnline(host: false, rivalInfo: host, catalogue: id => id == 1003 ? "Stad2" : null);
        Assert.True(h.Pitch.isReversed);
        Assert.True(h.Match.teamB.isMyTeam);
        Assert.Same(host, h.Match.teamA.info);
        Assert.Equal(AIControlType.None, h.Match.teamA.FSM.controlType);
        Assert.Equal(AIControlType.UserControlled, h.Match.teamB.FSM.controlType);
        Assert.Equal("Stad2", h.Screen.stadAssetName);
        // Y grows up the screen, so values under 960, half the pitch's height, are the bottom
        // half.
        foreach (var p in h.Match.teamB.players) Assert.True(p.position.Y < 960, p + " stands in the top half");
        foreach (var p in h.Match.teamA.players) Assert.True(p.position.Y > 960, p + " stands in the bottom half");
        // Column 9, row 26 is where column 5, row 1 lands after the half turn: 14 - 5 and 27 - 1.
        Assert.Same(h.Spot(Match.TeamAKickOffSpot), h.Pitch.getPitchSpotByPos(9, 26));
    }

    [Fact]
    public void AStadiumMissingFromTheCatalogueFallsBackToTheFirst()
    {
        var h = Harness.CreateOnline(host: true);
        Assert.Equal(MatchItems.DefaultStadAsset, h.Screen.stadAssetName);
    }

    [Fact]
    public void TheJoiningDeviceWaitsForTheHostsStatesAndGoals()
    {
        var h = Harness.CreateOnline(host: false);
        // Five seconds bring a host into play, as the tests below rely on; the joiner must neither
        // leave NONE nor send a state of its own.
        h.RunSeconds(5f);
        Assert.Equal(MatchStateEnum.NONE, h.Match.state);
        Assert.DoesNotContain(h.Commands.Sent, c => c.StartsWith("ChangeMatchState", StringComparison.Ordinal));

        // The test stands in for the host here. Four seconds after the goal the joiner is still in
        // GOAL, because the restart is not its decision.
        h.Match.changeMatchState(MatchStateEnum.PLAYING);
        h.Match.score(true);
        h.RunSeconds(4f);
        Assert.Equal(MatchStateEnum.GOAL, h.Match.state);
        Assert.Equal(1, h.Match.teamAScore);

        // Its clock stops at nought and the result waits for the host's OVER.
        h.Match.changeMatchState(MatchStateEnum.PLAYING);
        // Clears the silence counted so far, so that the rule about a rival who left cannot end
        // the match during this check.
        h.Match.resetNoDataTimeFromRival();
        h.Match.remainingTime = 0.1f;
        h.RunSeconds(0.5f);
        Assert.Equal(0f, h.Match.remainingTime);
        Assert.Equal(MatchStateEnum.PLAYING, h.Match.state);
        Assert.Equal(0, h.Progress.onlineMatchCount);
    }

    [Fact]
    public void SevenSilentSecondsOfPlayCountAsARivalWhoLeft()
    {
        var h = Harness.CreateOnline(host: true);
        h.RunUntil(() => h.Match.state == MatchStateEnum.PLAYING, 5f);
        // 6.5 seconds stay under the limit of seven, and the further second allowed below takes it
        // to 7.5, so the end has to fall between the two.
        h.RunSeconds(6.5f);
        Assert.Equal(MatchStateEnum.PLAYING, h.Match.state);
        h.RunUntil(() => h.Match.state == MatchStateEnum.OVER, 1f);
        // No goal was scored; the three goals are the result awarded to the side that stayed.
        Assert.Equal(3, h.Match.teamAScore);
        Assert.Equal(1, h.Progress.onlineWins);
        Assert.Equal(1, h.Progress.onlineMatchCount);
    }

    [Fact]
    public void OfflineTheSilentRivalNeverEndsTheMatch()
    {
        var h = Harness.Create();
        h.SilenceBoth();
        h.RunSeconds(8f);
        // Shows that the silence really was counted past the limit, so the state below is not
        // PLAYING merely because the timer stood still.
        Assert.True(h.Match.noDataFromRivalTime >= 7f);
        Assert.Equal(MatchStateEnum.PLAYING, h.Match.state);
    }

    [Fact]
    public void TheHostAsksOnceForABallTheJoinersPlayerHolds()
    {
        var h = Harness.CreateOnline(host: true);
        h.RunUntil(() => h.Match.state == MatchStateEnum.PLAYING, 5f);
        // With all control suspended nobody walks off, and the players stay where they are placed
        // around the ball.
        foreach (var p in h.Match.playerList) p.FSM.controlType = AIControlType.Suspended;
        h.Match.teamA.FSM.controlType = AIControlType.Suspended;
        h.ClearAway(h.Match.teamB);
        h.Stand(5, 200);
        h.Give(5);
        // Players 1 and 2 stand 30 to either side of the ball, both able to take it, yet only one
        // request may go out.
        h.Stand(1, h.Ball.position + new Vector2(30, 0));
        h.Stand(2, h.Ball.position - new Vector2(30, 0));
        h.RunFrames(6);
        // Six frames pass with a single request, and the ball stays with player 5 until the answer
        // comes.
        Assert.Equal("BallCaptureRequest 1", Assert.Single(h.Commands.Starting("BallCaptureRequest")));
        Assert.Equal(1, h.Match.playerIdWaitingForCapture);
        Assert.Same(h.Player(5), h.Ball.owner);

        // Refused (the joiner's player has just passed): the wait ends, and a new request may follow.
        h.Match.ballCaptureResult(false, 200);
        Assert.Equal(Match.NoCaptureWaiting, h.Match.playerIdWaitingForCapture);
        h.RunFrames(3);
        Assert.Equal(2, h.Commands.Starting("BallCaptureRequest").Count());
        // On a granted request the ball goes to player 1 and is put on the spot named in the
        // answer, 201, not left where it was.
        h.Match.ballCaptureResult(true, 201);
        Assert.Same(h.Player(1), h.Ball.owner);
        Assert.Equal(h.Spot(201).position, h.Ball.position);
        Assert.Equal(Match.NoCaptureWaiting, h.Match.playerIdWaitingForCapture);
    }

    [Fact]
    public void ALostConnectionDuringTheCountdownDropsTheMatchInsteadOfFinishingIt()
    {
        var h = Harness.CreateOnline(host: true);
        h.RunUntil(() => h.Match.state == MatchStateEnum.STARTING, 2f);
        // The countdown is still running, so no play has taken place and the match must not be
        // counted.
        h.Net.onDisconnect(true);
        h.RunFrames(1);
        Assert.Null(h.Net.match);
        Assert.Equal(0, h.Progress.onlineMatchCount);
    }

    [Fact]
    public void GoalsAndTheEndAreCheckedWithTheRivalAndADisagreementIsReported()
    {
        var h = Harness.CreateOnline(host: true);
        h.RunUntil(() => h.Match.state == MatchStateEnum.PLAYING, 10f);
        h.Match.score(true);
        // The text holds the check's number, the score and whether the match has ended. Numbers go
        // up by one with each check: 0 and 1 for the goals, 2 for the end.
        Assert.Contains("Check 0 1-0 False", h.Commands.Sent);
        h.Match.rivalCheck(MatchCheck.of(0, 1, 0, false, 12));
        Assert.Equal((1, 0), (h.Match.agreement.agreements, h.Match.agreement.disagreements));

        // The rival's check of the second goal arrives first, and counts it for the other side.
        h.Match.rivalCheck(MatchCheck.of(1, 1, 1, false, 40));
        h.Match.score(true);
        // The rival's early check waits until this device makes its own check 1. Then 2-0 here
        // meets 1-1 there, which is the one disagreement.
        Assert.Equal(1, h.Match.agreement.disagreements);
        Assert.Contains("MatchCheckDisagrees 1 2-0 1-1", h.Analytics.Events);

        h.Match.matchFinished(false);
        Assert.Contains("Check 2 2-0 True", h.Commands.Sent);
    }
}
