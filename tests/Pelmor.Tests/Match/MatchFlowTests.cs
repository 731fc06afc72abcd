/*
 * Plays whole offline matches on the headless host and checks how the state moves from NONE
 * through STARTING, READY_TO_PLAY and PLAYING to GOAL or OVER. Each test builds its own Harness,
 * then either lets the clock run or calls score and matchFinished directly, and reads the outcome
 * from the match, the screen, the recorded commands, the progress store and the analytics
 * recorder. Tests that need a still pitch silence both teams first. The last ones cover pausing,
 * leaving, the capture of a free ball and the time display.
 */
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Game.Shell;

namespace Pelmor.Tests.MatchPlay;

/// <summary>The state sequence, the clock, goals, the end of the match and its result.</summary>
[Collection(MatchCollection.Name)]
public class MatchFlowTests
{
    /// <summary>
    /// The time runs from the call, so a state's length is right only if the call is made just as
    /// that state begins. A state not reached within maxSeconds fails the test inside RunUntil.
    /// </summary>
    private static float TimeOfState(Harness h, MatchStateEnum state, float maxSeconds)
    {
        var start = h.Scene.Time.Time;
        h.RunUntil(() => h.Match.state == state, maxSeconds);
        return h.Scene.Time.Time - start;
    }

    [Fact]
    public void TheHostRunsNoneStartingReadyPlayingOnItsTimers()
    {
        var h = Harness.Create(untilPlaying: false);
        Assert.Equal(MatchStateEnum.NONE, h.Match.state);
        // One decimal of precision leaves room for the state changing on a whole frame. Each
        // measurement starts where the one before ended.
        Assert.Equal(0.5f, TimeOfState(h, MatchStateEnum.STARTING, 1f), 1);
        Assert.Equal(1.5f, TimeOfState(h, MatchStateEnum.READY_TO_PLAY, 2f), 1);
        Assert.Equal(1.5f, TimeOfState(h, MatchStateEnum.PLAYING, 2f), 1);
        Assert.Equal(MatchStateEnum.READY_TO_PLAY, h.Match.prevState);
        // The first state, NONE, sends no command, and each later change is sent exactly once and
        // in order.
        Assert.Equal(
            new[] { "ChangeMatchState STARTING", "ChangeMatchState READY_TO_PLAY", "ChangeMatchState PLAYING" },
            h.Commands.Starting("ChangeMatchState"));
    }

    [Fact]
    public void AtStartingTheStartersGoalkeeperHoldsTheBallOnTheKickOffSpot()
    {
        var h = Harness.Create(untilPlaying: false);
        h.RunUntil(() => h.Match.state == MatchStateEnum.STARTING, 1f);
        Assert.Same(h.Player(0), h.Ball.owner);
        Assert.Equal(h.Spot(Match.TeamAKickOffSpot).position, h.Ball.position);
        // The goalkeeper lets go when STARTING ends, and the free ball is then bound for the same
        // kick-off spot.
        h.RunUntil(() => h.Match.state == MatchStateEnum.READY_TO_PLAY, 2f);
        Assert.Null(h.Ball.owner);
        Assert.Same(h.Spot(Match.TeamAKickOffSpot), h.Ball.targetSpot);
    }

    /// <summary>
    /// Leaves player 3 with the ball at (525, 1513), facing an empty goal, as ClearAway has moved
    /// even the keeper to the far end. Place comes before Give because the ball goes to where the
    /// player stands.
    /// </summary>
    private static Harness ReadyToShoot()
    {
        var h = Harness.Create();
        h.SilenceBoth();
        h.ClearAway(h.Match.getMyRival());
        h.Place(3, 337);
        h.Give(3);
        return h;
    }

    [Fact]
    public void AFullPowerShotScoresAndTheConcedingTeamKicksOff()
    {
        var h = ReadyToShoot();
        // Shoot holds the press until the bar shows at least 1900, and the command must carry
        // exactly that power.
        h.Shoot(1900);
        Assert.Contains(h.Commands.Sent, c => c.StartsWith("Shoot 3 ", StringComparison.Ordinal) && c.EndsWith(" 1900 255", StringComparison.Ordinal));
        h.RunUntil(() => h.Match.state == MatchStateEnum.GOAL, 2f);
        Assert.Equal(1, h.Match.teamAScore);
        Assert.Equal(0, h.Match.teamBScore);
        Assert.False(h.Match.starterIsTeamA);
        Assert.Contains("Score True", h.Commands.Sent);
        Assert.Contains(MatchSounds.FansGoal, h.Sounds);
        Assert.Equal("1", h.Screen.myScoreTxt.Value);

        // GOAL lasts 1.5 s. By the next state the ball must be out of the simulation, without an
        // owner and on its way to the conceding side's kick-off spot.
        Assert.Equal(1.5f, TimeOfState(h, MatchStateEnum.READY_TO_PLAY, 2f), 1);
        Assert.Same(h.Spot(Match.TeamBKickOffSpot), h.Ball.targetSpot);
        Assert.Null(h.Ball.owner);
        Assert.False(h.Ball.isSimulated);
        // The wait after a goal is 1.9 s, longer than the 1.5 s before the first kick-off.
        Assert.Equal(1.9f, TimeOfState(h, MatchStateEnum.PLAYING, 3f), 1);
    }

    [Fact]
    public void AGoalByTeamBLetsTeamAKickOff()
    {
        var h = Harness.Create();
        // The argument tells whether team A scored, so false credits team B and gives team A the
        // kick-off.
        h.Match.score(false);
        Assert.Equal(1, h.Match.teamBScore);
        Assert.True(h.Match.starterIsTeamA);
        h.RunUntil(() => h.Match.state == MatchStateEnum.READY_TO_PLAY, 2f);
        Assert.Same(h.Spot(Match.TeamAKickOffSpot), h.Ball.targetSpot);
    }

    [Fact]
    public void TheBallInTheNetIsNoSecondGoalAfterTheWhistle()
    {
        var h = ReadyToShoot();
        h.Shoot(1900);
        h.RunUntil(() => h.Match.state == MatchStateEnum.GOAL, 2f);
        Assert.True(h.Ball.isSimulated);
        // 1.2 s is shorter than the 1.5 s of GOAL, so the ball is still moving in the net when the
        // score is checked.
        h.RunSeconds(1.2f);
        Assert.Equal(1, h.Match.teamAScore);
        // The net keeps the ball inside the layout.
        Assert.InRange(h.Ball.position.Y, 1838f, 1920f - 16f);
    }

    [Fact]
    public void TheClockEndsTheMatchInOverWithItsResult()
    {
        var h = Harness.Create();
        h.SilenceBoth();
        // After 0.5 s about 0.55 s remain: the display already shows 0, but the match must go on
        // until the time has really run out.
        h.Match.remainingTime = 1.05f;
        h.RunSeconds(0.5f);
        Assert.Equal("0", h.Screen.timeTxt.Value);
        Assert.Equal(MatchStateEnum.PLAYING, h.Match.state);
        h.RunUntil(() => h.Match.state == MatchStateEnum.OVER, 1f);
        Assert.Equal(0f, h.Match.remainingTime);
        Assert.Equal(1, h.Progress.offlineMatchCount);
        // A draw at 0-0 counts as a match played but not as a win.
        Assert.Equal(0, h.Progress.offlineWins);
        Assert.Equal(1, h.Progress.saveCount);
        Assert.Equal((false, 0, false), Assert.Single(h.Progress.fanGrants));
        // The first match of all reports no analytics event.
        Assert.Empty(h.Analytics.Events);
        Assert.True(h.Screen.resultPanel.ActiveSelf);
        Assert.False(h.Ball.Node.ActiveSelf);

        // Running on after the end must not count the match again or take the clock below zero.
        h.RunSeconds(3f);
        Assert.Equal(MatchStateEnum.OVER, h.Match.state);
        Assert.Equal(0f, h.Match.remainingTime);
        Assert.Equal(1, h.Progress.offlineMatchCount);
    }

    [Fact]
    public void AWonMatchCountsAWinAndReportsItsScore()
    {
        // Starts from 4 matches because the very first one reports no event.
        var progress = new MemoryMatchProgress { offlineMatchCount = 4 };
        var h = Harness.Create(progress: progress);
        h.SilenceBoth();
        // Setting the score directly skips the goal sequence, so the clock keeps running to the
        // end.
        h.Match.teamAScore = 2;
        h.Match.remainingTime = 0.1f;
        h.RunUntil(() => h.Match.state == MatchStateEnum.OVER, 1f);
        Assert.Equal(5, progress.offlineMatchCount);
        Assert.Equal(1, progress.offlineWins);
        Assert.Equal(2, progress.offlineGoals);
        Assert.Equal("BotVSMatchEnds 2 0", Assert.Single(h.Analytics.Events));
        Assert.Equal((true, 2, false), Assert.Single(progress.fanGrants));
    }

    [Fact]
    public void ACupMatchAdvancesTheCup()
    {
        var progress = new MemoryMatchProgress { activeCupId = 2, offlineMatchCount = 3 };
        var h = Harness.Create(progress: progress);
        h.Match.teamBScore = 1;
        h.Match.matchFinished(false);
        Assert.Equal(new[] { false }, progress.cupResults);
        // With an active cup the cup event replaces the ordinary one. The numbers are the cup id,
        // the user's score and the rival's.
        Assert.Equal("TrophyMatchEnds 2 0 1", Assert.Single(h.Analytics.Events));
    }

    /// <summary>
    /// Only a leaving rival changes the score, and only if the user is not ahead: 0-0 and 0-2
    /// become 3-0, while 2-1 stands. Without a leaver even a defeat is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0, 0, false)]
    [InlineData(0, 0, true, 3, 0, true)]
    [InlineData(0, 2, true, 3, 0, true)]
    [InlineData(2, 1, true, 2, 1, true)]
    [InlineData(1, 2, false, 1, 2, false)]
    public void ALeavingRivalTurnsAnythingButAWinIntoThreeNil(int mine, int theirs, bool rivalLeft, int myFinal, int theirFinal, bool won)
    {
        var h = Harness.Create();
        h.Match.teamAScore = (byte)mine;
        h.Match.teamBScore = (byte)theirs;
        h.Match.matchFinished(rivalLeft);
        Assert.Equal(MatchStateEnum.OVER, h.Match.state);
        Assert.Equal(myFinal, h.Match.teamAScore);
        Assert.Equal(theirFinal, h.Match.teamBScore);
        Assert.Equal(won ? 1 : 0, h.Progress.offlineWins);
    }

    [Fact]
    public void OverIsFinalEvenWithAKickOffPending()
    {
        var h = Harness.Create();
        h.Match.score(true);
        Assert.Equal(MatchStateEnum.GOAL, h.Match.state);
        h.Match.matchFinished(true);
        // 5 s is more than the 1.5 s and 1.9 s that lead from a goal back to PLAYING, so a
        // kick-off left pending would show up here.
        h.RunSeconds(5f);
        Assert.Equal(MatchStateEnum.OVER, h.Match.state);
        // Direct calls must be refused as well: neither a state change nor a goal reopens a
        // finished match.
        h.Match.changeMatchState(MatchStateEnum.PLAYING);
        h.Match.score(true);
        Assert.Equal(MatchStateEnum.OVER, h.Match.state);
        Assert.Equal(1, h.Progress.offlineMatchCount);
    }

    [Fact]
    public void ThePauseButtonFreezesTheClockUntilResumed()
    {
        var h = Harness.Create();
        h.SilenceBoth();
        Assert.True(h.Screen.pauseBtn.Node.ActiveSelf);
        h.Screen.pauseBtn.Click();
        var alert = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        // With the close button hidden, RESUME is the button that ends the pause.
        Assert.False(alert.closeBtn.Node.ActiveSelf);
        Assert.Equal("RESUME", alert.okBtn.Node.GetComponentInChildren<Pelmor.Platform.UI.Text>()!.Value);
        var left = h.Match.remainingTime;
        h.RunSeconds(2f);
        // The values must be exactly equal, since not a single step of the match may run while
        // paused.
        Assert.Equal(left, h.Match.remainingTime);

        alert.okBtn.Click();
        h.RunSeconds(1f);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        // The range allows for a few frames around the one second played.
        Assert.InRange(left - h.Match.remainingTime, 0.9f, 1.1f);
        Assert.Empty(BasePopup.popups);
    }

    [Fact]
    public void EscapeAsksBeforeLeavingAndNoPlaysOn()
    {
        var h = Harness.Create();
        h.Scene.Input.QueueKey(Pelmor.Platform.UI.Key.Escape);
        h.RunFrames(1);
        var alert = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        Assert.Equal("SURE_LEAVE_MATCH", alert.descTxt.Value);
        // The question stops time by setting the scale to 0, so the match cannot run on behind the
        // popup.
        Assert.Equal(0f, h.Scene.Time.TimeScale);

        // Escape again answers like the close button: the match goes on.
        h.Scene.Input.QueueKey(Pelmor.Platform.UI.Key.Escape);
        h.RunFrames(2);
        Assert.Empty(BasePopup.popups);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        Assert.Same(h.Match, h.Net.match);
    }

    [Fact]
    public void LeavingDestroysTheMatch()
    {
        var h = Harness.Create();
        h.Screen.leaveBtn.Click();
        var alert = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        alert.yesBtn.Click();
        h.RunFrames(2);
        Assert.Null(h.Net.match);
        Assert.True(h.Match.IsDestroyed);
        Assert.True(h.Match.teamA.IsDestroyed);
        Assert.True(h.Player(0).IsDestroyed);
        // The question had stopped time, so leaving has to set the scale back to 1.
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        // Without the menus there is nowhere to go back to: the game ends.
        Assert.True(((Pelmor.Platform.Device.HeadlessDevice)h.Scene.Services.Device).QuitRequested);
    }

    // Which side the capture check asks first is drawn every step, so a free ball both sides reach
    // in the same step goes to either side (with the rival side always first, the user's side won
    // every such ball by tackling straight back).
    [Fact]
    public void AFreeBallBothSidesReachInTheSameStepGoesToEitherSide()
    {
        var winners = new HashSet<byte>();
        for (var seed = 1; seed <= 8; seed++)
        {
            var h = Harness.Create(seed);
            h.SilenceBoth();
            var spot = h.Spot(200);
            h.Stand(1, spot.position - new Vector2(30, 0));
            h.Stand(5, spot.position + new Vector2(30, 0));
            // The ball is given to player 2 and then released on spot 200, with players 1 and 5
            // standing 30 to either side, so neither is nearer.
            h.Give(2);
            h.Ball.changeOwner(null, spot, spot, 0, false);
            h.RunFrames(2);
            // The script's own changes of owner must leave no command, or the first one would name
            // player 2 instead of the taker.
            var first = h.Commands.Starting("ChangeBallOwner").First();
            Assert.True(first is "ChangeBallOwner 1 200" or "ChangeBallOwner 5 200", first);
            var taker = first == "ChangeBallOwner 1 200" ? (byte)1 : (byte)5;
            winners.Add(taker);
            // The other one is still beside the new owner, and tackles it back at once; the loser is frozen.
            h.RunFrames(2);
            var other = taker == 1 ? (byte)5 : (byte)1;
            Assert.Same(h.Player(other), h.Ball.owner);
            Assert.True(h.Player(taker).freeze);
        }
        // Each side has to win at least once in the eight seeds. With an even draw, one side
        // taking all eight would happen once in 128 times. The seeds are fixed, so a change in how
        // random numbers are drawn can alter the winners.
        Assert.Equal(new HashSet<byte> { 1, 5 }, winners);
    }

    [Fact]
    public void AFreeBallStillRollingCannotBeTaken()
    {
        var h = Harness.Create();
        h.SilenceBoth();
        h.Stand(1, 200);
        h.Give(2);
        h.Ball.changeOwner(null, h.Spot(199), h.Spot(185), 0, false);
        // At speed 1 the ball hardly moves in three frames, so it is still rolling from 199
        // towards 185, right beside player 1 on 200.
        h.Ball.speed = 1;
        h.RunFrames(3);
        Assert.Null(h.Ball.owner);
    }

    [Fact]
    public void TheTimeShowsWholeSeconds()
    {
        var h = Harness.Create();
        h.Match.remainingTime = 89.9f;
        // Two frames hold at least one fixed step, whatever the accumulator held before.
        h.RunFrames(2);
        // Seconds are cut off, not rounded: a little under 89.9 shows 89, where rounding would
        // give 90.
        Assert.Equal("89", h.Screen.timeTxt.Value);
    }
}
