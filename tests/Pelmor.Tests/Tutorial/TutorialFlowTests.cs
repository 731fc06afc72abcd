/*
 * Drives the tutorial of the first match through the whole app on the headless host and checks
 * what the player, the clock, the save and the analytics end up with. Each test builds its own
 * TutorialDriver, and most then open the match and answer the two opening alerts before they touch
 * a lesson. Lessons are finished either by simulated touch with Play or directly with complete(),
 * which leaves the score alone. After the last lesson comes free play, which ends at the user's
 * second goal. Waiting is done by running frames, so an assertion has to follow enough frames for
 * the game to react.
 */
using System.Numerics;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Game.Tutorial;
using Pelmor.Tests.Shell;

namespace Pelmor.Tests.Tutorial;

/// <summary>
/// Tests in one xUnit collection run one after another. That matters here because the driver works
/// through statics such as BaseScreen.currentScreen, NetManager.instance and
/// AnalyticsManager.backend, which parallel tests would overwrite for each other.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class TutorialFlowTests
{
    /// <summary>
    /// Translation keys in the order the alerts must appear. The driver records the displayed
    /// texts, so the keys are translated before the comparison.
    /// </summary>
    private static readonly string[] ExpectedAlerts =
    {
        "TUTORIAL_TEACH", "TUTORIAL_START", "TUTORIAL_PASS", "TUTORIAL_SHOOT", "TUTORIAL_GAME_STARTING",
    };

    [Fact]
    public void TheFirstMatchIsTheLessonPlayedByTouchToTheEndAndSaved()
    {
        using var t = new TutorialDriver();
        t.OpenFirstMatch();
        Assert.True(t.Controller.isRunning);
        // The clock is parked at float.MaxValue during the lessons. Exact equality holds even if
        // frame times were subtracted, because a float that large does not change when 1/60 is
        // taken off.
        Assert.Equal(float.MaxValue, t.Match.remainingTime);
        Assert.All(t.Rival.players, p => Assert.False(p.Node.ActiveSelf));
        Assert.False(t.Screen.timeTxt.Node.ActiveSelf);

        t.AnswerAlert();
        t.AnswerAlert();
        // Play also answers an alert that is open when its lesson starts, which is how the pass
        // and shoot messages get into t.Alerts.
        for (var i = 0; i < t.Controller.tutorialStepList.Count; i++) t.Play(i);

        // The shot of the last lesson was a goal; free play starts and stops the game for its message.
        Assert.Equal(1, t.Match.teamAScore);
        Assert.True(t.Controller.isFreePlay);
        Assert.All(t.Rival.players, p => Assert.True(p.Node.ActiveSelf && p.Enabled && !p.disableMoving && !p.disableBallCapture));
        Assert.All(t.Mine.players, p => Assert.True(p.Enabled && !p.disablePass && !p.disableShooting));
        t.RunUntil(() => t.OpenAlert != null, 6f, "the free-play message");
        // The message stops game time, and answering it must set the scale back to 1, or the match
        // would stay frozen.
        Assert.Equal(0f, t.Scene.Time.TimeScale);
        t.AnswerAlert();
        Assert.Equal(1f, t.Scene.Time.TimeScale);
        Assert.Equal(ExpectedAlerts.Select(k => k.Translate()), t.Alerts);

        // The second goal, shot by touch: the keeper is far away and the shooter stands in front of the goal.
        t.RunUntil(() => t.Match.state == MatchStateEnum.PLAYING, 6f, "play");
        // The goal from the shooting lesson is already on the score, yet it must not mark the
        // tutorial as played.
        Assert.False(t.State.isTutorialPlayed);
        // Spreads the rivals along y = 148, 65 units apart by id, while the shot is taken from y =
        // 1513 towards y = 1708.
        foreach (var p in t.Rival.players) p.standAt(new Vector2(70 + 65 * p.id, 148));
        var shooter = t.Mine.players[2];
        shooter.standAt(new Vector2(557.5f, 1513f));
        t.Screen.ball.changeOwner(shooter, shooter.currSpot, shooter.currSpot, 0, false);
        t.World.Host.RunFrames(1);
        var aim = t.PitchToWorld(new Vector2(557.5f, 1708f));
        t.Scene.Input.QueueDown(aim);
        // The finger stays down for half a second here, where TapPitch would lift it after two
        // frames.
        t.RunSeconds(0.5f);
        t.Scene.Input.QueueUp(aim);
        t.RunUntil(() => t.Match.teamAScore == 2, 3f, "the second goal");

        // Gives the controller frames to notice the goal. The clock is compared exactly below, so
        // running more frames here could let the countdown move off its starting value.
        t.World.Host.RunFrames(2);
        Assert.True(t.State.isTutorialPlayed);
        // Reads the file back from disk, so a flag set in memory but not saved fails here.
        Assert.True(t.SavedState().isTutorialPlayed);
        Assert.False(t.Controller.Node.ActiveSelf);
        Assert.Equal(TutorialController.EndCountdownSeconds, t.Match.remainingTime);
        t.RunUntil(() => t.Match.state == MatchStateEnum.OVER, 8f, "the end of the match");
        Assert.True(t.Screen.matchResultPanel.Node.ActiveSelf);

        var steps = Enumerable.Range(0, TutorialLessons.All.Length).Select(i => "tutorial_step_" + i);
        // Compares the whole sequence: one step event per lesson in order, then the completion
        // event, with no repeats. Events without the prefix are ignored.
        Assert.Equal(steps.Append("tutorial_complete"), t.EventNames.Where(n => n.StartsWith("tutorial_", StringComparison.Ordinal)));
    }

    [Fact]
    public void OncePlayedTheControllerDoesNothing()
    {
        using var t = new TutorialDriver(s => s.isTutorialPlayed = true);
        t.OpenFirstMatch();
        t.RunSeconds(5f);
        Assert.False(t.Controller.isRunning);
        Assert.All(t.LessonNodes, n => Assert.False(n.ActiveSelf));
        Assert.All(t.Rival.players, p => Assert.True(p.Node.ActiveSelf));
        Assert.True(t.Screen.timeTxt.Node.ActiveSelf);
        Assert.True(t.Screen.pitch.Enabled);
        // A running clock has dropped below the full match time, whereas a lesson would hold it at
        // float.MaxValue.
        Assert.True(t.Match.remainingTime < Config.matchTime);
        Assert.Null(t.OpenAlert);
    }

    [Fact]
    public void OnlyTheUsersSecondGoalEndsTheTutorial()
    {
        using var t = new TutorialDriver();
        t.OpenFirstMatch();
        t.AnswerAlert();
        t.AnswerAlert();
        t.SkipLessons();
        Assert.True(t.Controller.isFreePlay);
        // No shot was taken, since SkipLessons completes the steps directly, so both goals needed
        // below must come from score(true).
        Assert.Equal(0, t.Match.teamAScore);

        t.Match.score(false);
        t.Match.score(false);
        // The score is now 1:2. Three goals have fallen but just one is the user's, so free play
        // must go on; the next one makes it 2:2 and ends it.
        t.Match.score(true);
        t.World.Host.RunFrames(2);
        Assert.True(t.Controller.isFreePlay);
        Assert.False(t.State.isTutorialPlayed);

        t.Match.score(true);
        t.World.Host.RunFrames(2);
        Assert.False(t.Controller.isFreePlay);
        Assert.True(t.State.isTutorialPlayed);
    }

    [Fact]
    public void LeavingDuringTheLessonsKeepsTheTutorialForTheNextMatch()
    {
        using var t = new TutorialDriver();
        t.OpenFirstMatch();
        t.AnswerAlert();
        t.AnswerAlert();
        t.Play(0);
        // Kept in a local because t.Controller looks on the current MatchScreen and would fail
        // once the main screen is back.
        var controller = t.Controller;

        t.World.Tap(t.Screen.leaveBtn.Node);
        t.RunSeconds(0.4f);
        // Leaving is confirmed with the yes button, so AnswerAlert, which presses OK, does not
        // fit.
        t.World.Tap(t.OpenAlert!.yesBtn.Node);
        t.RunSeconds(1.5f);
        Assert.True(controller.IsDestroyed);
        Assert.Null(TutorialController.instance);
        Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.Equal(1f, t.Scene.Time.TimeScale);
        Assert.False(t.State.isTutorialPlayed);

        t.OpenFirstMatch();
        t.RunUntil(() => t.OpenAlert != null, 6f, "the welcome message again");
        Assert.True(t.Controller.isRunning);
    }

    [Fact]
    public void TheSettingsReplayClearsTheFlagAndLeadsIntoTheLesson()
    {
        using var t = new TutorialDriver(s => s.isTutorialPlayed = true);
        Assert.True(TutorialReplay.replay());
        Assert.False(t.State.isTutorialPlayed);
        // replay() has to reach the match by itself; nothing is tapped. Both conditions are
        // needed, as an alert over another screen would not be the lesson.
        t.RunUntil(() => t.OpenAlert != null && BaseScreen.currentScreen is MatchScreen, 8f, "the lesson");
        Assert.True(t.Controller.isRunning);
        Assert.Equal(t.Controller.tutorialStepList[0], t.Controller.tutorialStepList.First(s => s.Node.ActiveSelf));
    }

    /// <summary>
    /// Brackets the distance at which a run counts as finished: 150 units away is enough, 170 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(150f, true)]
    [InlineData(170f, false)]
    public void ARunEndsNearThePointAndPutsThePlayerExactlyOnItsSpot(float away, bool completes)
    {
        using var t = new TutorialDriver();
        t.OpenFirstMatch();
        t.AnswerAlert();
        t.AnswerAlert();
        t.RunUntil(() => t.Match.state == MatchStateEnum.PLAYING, 5f, "play");
        var step = t.Step(0);
        var player = step.targetPlayer!;
        player.clearSpots(null);
        // Offsets the player along y alone, so his distance from the target is exactly the away
        // value.
        player.standAt(step.position - new Vector2(0, away));
        t.World.Host.RunFrames(2);

        Assert.Equal(completes, step.isCompleted);
        if (!completes) return;
        // Completion moves the player onto the spot over RunTransportSeconds; the extra 0.1 s lets
        // that finish before the exact position is compared.
        t.RunSeconds(TutorialStep.RunTransportSeconds + 0.1f);
        Assert.Equal(t.Screen.pitch.getPitchSpotByScreen(step.position).position, player.position);
        Assert.True(t.Step(1).Node.ActiveSelf);
    }

    [Fact]
    public void ATapBeforeThePasserHasTheBallPassesOnceItArrives()
    {
        using var t = new TutorialDriver();
        t.OpenFirstMatch();
        t.AnswerAlert();
        t.AnswerAlert();
        t.RunUntil(() => t.Match.state == MatchStateEnum.PLAYING, 5f, "play");
        for (var i = 0; i < TutorialLessons.PassingStartIndex; i++) t.Step(i).complete();
        t.AnswerAlert();
        var step = t.Step(TutorialLessons.PassingStartIndex);
        var keeper = step.targetPlayer!;
        // The ball is on its way back to the keeper when the marker is tapped.
        var ball = t.Screen.ball;
        // Sends the ball off without an owner towards the keeper's spot, so it is still under way
        // during the three frames TapPitch takes.
        ball.changeOwner(null, t.Screen.pitch.getPitchSpotByIndex(67)!, keeper.currSpot, 0, false);
        ball.speed = 300;
        t.TapPitch(step.position);
        Assert.NotEqual(keeper, ball.owner);
        Assert.False(step.isCompleted);

        // The early tap must be remembered: no further touch is sent, and the step still completes
        // once the keeper has the ball.
        t.RunUntil(() => step.isCompleted, 8f, "the pass after the ball came");
    }

    [Fact]
    public void EachLessonHoldsEveryoneButTheTaughtPlayer()
    {
        using var t = new TutorialDriver();
        t.OpenFirstMatch();
        t.RunUntil(() => t.Step(0).Node.ActiveSelf, 3f, "lesson 0");
        var target = t.Step(0).targetPlayer!;
        foreach (var team in new[] { t.Mine, t.Rival })
        {
            Assert.False(team.FSM.simulate);
            // The target belongs to the user's team, so for the rivals this demands that every
            // player is disabled.
            Assert.All(team.players, p => Assert.Equal(p == target, p.Enabled));
        }
        // The taught player is drawn in front of the backdrop, the backdrop in front of the others.
        var back = t.Controller.tutorialBack.Node;
        Assert.True(back.ActiveSelf);
        // A higher sibling index is drawn later and so lies in front.
        Assert.True(target.Node.SiblingIndex > back.SiblingIndex);
        Assert.All(t.Mine.players.Where(p => p != target), p => Assert.True(p.Node.SiblingIndex < back.SiblingIndex));
        Assert.Equal(0f, t.Screen.ball.Node.Alpha);
        Assert.False(t.Screen.goalPostTop.ActiveSelf);
    }
}
