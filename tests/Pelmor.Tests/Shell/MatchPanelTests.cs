/*
 * Checks what a player sees around a computer match: the kick-off counter, the result panel with
 * its buttons, the fan count and the cup-won panel. Most tests get a running match from BotMatch
 * or BotMatchWithFans, which save a team, start the app and run frames until play begins. Finish
 * then sets the score and ends the match, after which the panels, the saved progress and the next
 * screen are read. The helpers hand the ShellWorld over to the caller, who must dispose it so that
 * the static state is put back.
 */
using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Shell;
using MatchObject = Pelmor.Game.Match.Match;

namespace Pelmor.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class MatchPanelTests
{
    /// <summary>
    /// Sharing needs a win, and in the single-user rows outside a cup also level 3 or more: 2:1
    /// offers it at level 3 but not at level 2. In a cup the two rival buttons exclude each other,
    /// a win leading on and a draw or loss giving a retry.
    /// </summary>
    [Theory]
    // single user, cup, my score, rival score, level → play again, find another, share
    [InlineData(false, false, 2, 1, 5, true, true, true)]
    [InlineData(false, false, 1, 1, 5, true, true, false)]
    [InlineData(false, false, 0, 3, 5, true, true, false)]
    [InlineData(true, false, 2, 1, 5, false, true, true)]
    [InlineData(true, false, 1, 1, 5, false, true, false)]
    [InlineData(true, false, 0, 1, 5, false, true, false)]
    [InlineData(true, true, 3, 0, 5, false, true, true)]
    [InlineData(true, true, 2, 2, 5, true, false, false)]
    [InlineData(true, true, 0, 2, 5, true, false, false)]
    [InlineData(true, false, 2, 1, 2, false, true, false)]
    [InlineData(true, false, 2, 1, 3, false, true, true)]
    public void TheResultOffersWhatTheKindOfMatchAndItsOutcomeAllow(bool singleUser, bool cup, int mine, int theirs, int level,
        bool playAgain, bool findAnother, bool share)
    {
        // The choice is computed from plain values, so no app has to be started for this table.
        Assert.Equal(new ResultChoices(playAgain, findAnother, share), ResultChoices.For(singleUser, cup, mine, theirs, level));
    }

    /// <summary>The app up to a bot match being played, started as the cup screen or the lobby would.</summary>
    private static (ShellWorld world, MatchObject match) BotMatch(int level = 5, bool cup = false, bool lastRung = false)
    {
        var world = new ShellWorld();
        world.WriteSave(s =>
        {
            s.isTutorialPlayed = true;
            s.teamInfo.level = level;
            // Fans are set to the level's own threshold so that the two saved values agree; the
            // end of a match works with both.
            s.teamInfo.fans = LevelManager.instance.getRequiredFansForLevel(level);
        });
        world.Start();
        var net = NetManager.instance!;
        // The cup has to be active before readyMatch, and its data is taken after Start, when the
        // app has loaded its state.
        if (cup)
        {
            var domestic = CupManager.instance.domCupData;
            // Rivals are indexed from zero, so Count - 1 is the last one and a single win
            // completes the cup.
            if (lastRung) domestic.state.rivalIndex = domestic.state.rivals.Count - 1;
            CupManager.instance.activeCupData = domestic;
        }
        net.StartLocalServer();
        var bot = BotTeamFactory.getRandomBotTeam();
        // A wait of zero skips the lobby's pause before the match, so only loading and kick-off
        // remain.
        var match = net.readyMatch(bot.teamInfo, bot.aiSettings, 0f);
        // RunUntil stops at the first frame in play and gives up after 600, so a match that hangs
        // fails here and not in a later assert.
        Assert.True(world.Host.RunUntil(() => match.state == MatchStateEnum.PLAYING, 600));
        return (world, match);
    }

    /// <summary>
    /// The scores must be in place before matchFinished, which works out the outcome, the fans and
    /// the cup step from them. The two frames afterwards let the result panels come up.
    /// </summary>
    private static void Finish(ShellWorld world, MatchObject match, byte mine, byte theirs)
    {
        match.teamAScore = mine;
        match.teamBScore = theirs;
        match.matchFinished(false);
        world.Host.RunFrames(2);
    }

    /// <summary>A bot match for a team with that many fans (and the level they give).</summary>
    private static (ShellWorld world, MatchObject match) BotMatchWithFans(int fans)
    {
        var world = new ShellWorld();
        world.WriteSave(s =>
        {
            s.isTutorialPlayed = true;
            // Level and star are derived from the fans, so a row with 1390 fans starts exactly as
            // far as that total has brought the team and a level-up is judged from a consistent
            // state.
            s.teamInfo.fans = fans;
            (s.teamInfo.level, s.teamInfo.star) = LevelManager.LevelAndStarForFans(fans);
        });
        world.Start();
        var net = NetManager.instance!;
        net.StartLocalServer();
        var bot = BotTeamFactory.getRandomBotTeam();
        var match = net.readyMatch(bot.teamInfo, bot.aiSettings, 0f);
        Assert.True(world.Host.RunUntil(() => match.state == MatchStateEnum.PLAYING, 600));
        return (world, match);
    }

    /// <summary>
    /// The winning rows fit 150 fans plus 20 for each paid goal: 3 goals give 210, 7 goals count as
    /// 5 and give 250, 1 goal gives 170. The 0:2 loss still brings 30.
    /// </summary>
    [Theory]
    [InlineData(1390, 3, 1, 1600, true, true)]   // a win of 210 fans crosses 1400: level 5 and its first star
    [InlineData(990, 7, 0, 1240, true, false)]   // a win with seven goals, five of them paid: 250 fans cross 1000, level 4, no star
    [InlineData(1000, 0, 2, 1030, false, false)] // at level 4 the next threshold is 1400, not the 1000 just passed
    [InlineData(2900, 1, 0, 3070, false, false)] // level 6 already, its star long earned
    public void TheLevelPanelCountsTheFansUpAndBannersOnlyWhatWasReached(int fans, byte mine, byte theirs, int after, bool levelUp, bool starUp)
    {
        var (world, match) = BotMatchWithFans(fans);
        using (world)
        {
            var panel = match.matchScreen!.levelPanel;
            Finish(world, match, mine, theirs);
            // The panel waits, then counts up over time; half a second more makes sure that the
            // final number and any banner are there.
            world.RunSeconds(LevelPanel.CountDelay + LevelPanel.CountSeconds + 0.5f);

            // Only the digits are compared, so a text such as "1,600" with a separator or words
            // around it is read as 1600.
            Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new string(panel.fanTxt.Value.Where(char.IsAsciiDigit).ToArray()));
            Assert.Equal(levelUp, panel.levelUpAnim.ActiveSelf);
            Assert.Equal(starUp, panel.starupPanel.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(3, 1, "YouWinPanel")]
    [InlineData(1, 1, "YouDrawPanel")]
    [InlineData(0, 2, "YouLosePanel")]
    public void AQuickMatchEndsOnItsOutcomeWithTheWayToAnotherRival(byte mine, byte theirs, string outcome)
    {
        var (world, match) = BotMatch();
        using (world)
        {
            var screen = match.matchScreen!;
            Finish(world, match, mine, theirs);

            var panel = screen.matchResultPanel;
            Assert.True(panel.Node.ActiveSelf);
            // The screen keeps one reference to whichever result panel is in use, here the
            // ordinary one; after a won cup it is the cup panel.
            Assert.Same(panel.Node, screen.resultPanel);
            Assert.False(screen.cupWinPanel.Node.ActiveSelf);
            foreach (var name in new[] { "YouWinPanel", "YouDrawPanel", "YouLosePanel" })
                Assert.Equal(name == outcome, panel.Node.FindDeep(name)!.ActiveSelf);
            // A single-user match outside a cup has no replay against the same rival, whatever the
            // score.
            Assert.False(panel.playAgainBtn.Node.ActiveSelf);
            Assert.True(panel.findAnotherRivalBtn.Node.ActiveSelf);
            // BotMatch saves level 5 by default, which is high enough for sharing, so the outcome
            // alone decides here.
            Assert.Equal(mine > theirs, panel.sharePanel.ActiveSelf);
            Assert.Equal(mine > theirs, panel.myTeamPanel.winnerIndicator.ActiveSelf);
            Assert.Equal(theirs > mine, panel.rivalTeamPanel.winnerIndicator.ActiveSelf);
            Assert.Equal(mine.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.myTeamPanel.scoreTxt.Value);
            Assert.True(screen.levelPanel.Node.ActiveSelf);

            // The end was booked on the saved progress.
            var state = GameStateUtil.gameState;
            // The save starts without offline matches, so one finished match must give a count of
            // exactly 1, and the goals equal this match's own score.
            Assert.Equal(1, state.offlineMatchCount);
            Assert.Equal(mine > theirs ? 1 : 0, state.offlineWins);
            Assert.Equal(mine, state.offlineGoals);
            Assert.True(File.Exists(world.SavePath));

            // Another rival: this match is gone and the lobby prepares the next one.
            world.Tap(panel.findAnotherRivalBtn.Node);
            // The second covers the screen change; by then the old match must be destroyed, or two
            // matches would live in the same scene.
            world.RunSeconds(1f);
            Assert.True(match.IsDestroyed);
            Assert.IsType<LobbyScreen>(BaseScreen.currentScreen);
            Assert.NotSame(match, NetManager.instance!.match);
        }
    }

    [Theory]
    [InlineData(2, 0, false, true)]
    [InlineData(1, 1, true, false)]
    [InlineData(0, 1, true, false)]
    public void ACupMatchOffersTheNextRivalAfterAWinAndARetryOtherwise(byte mine, byte theirs, bool playAgain, bool findAnother)
    {
        var (world, match) = BotMatch(cup: true);
        using (world)
        {
            // The index is read before the match ends because a win moves it on by one at once; a
            // draw or a loss leaves it, so the retry meets the same rival.
            var before = CupManager.instance.domCupData.state.rivalIndex;
            Finish(world, match, mine, theirs);
            var panel = match.matchScreen!.matchResultPanel;

            Assert.Equal(playAgain, panel.playAgainBtn.Node.ActiveSelf);
            Assert.Equal(findAnother, panel.findAnotherRivalBtn.Node.ActiveSelf);
            Assert.Equal(before + (mine > theirs ? 1 : 0), CupManager.instance.domCupData.state.rivalIndex);
        }
    }

    [Fact]
    public void BeatingTheLastRivalOfACupShowsTheCupWonWhoseButtonLeadsHome()
    {
        var (world, match) = BotMatch(cup: true, lastRung: true);
        using (world)
        {
            var screen = match.matchScreen!;
            Finish(world, match, 1, 0);

            // Finishing the cup replaces the ordinary result, so exactly one of the two panels may
            // be up.
            Assert.True(screen.cupWinPanel.Node.ActiveSelf);
            Assert.False(screen.matchResultPanel.Node.ActiveSelf);
            Assert.Same(screen.cupWinPanel.Node, screen.resultPanel);
            Assert.NotNull(screen.cupWinPanel.cupImg.Sprite);
            Assert.Equal("cups/dom_cup", screen.cupWinPanel.cupImg.Sprite!.Path);

            world.Tap(screen.cupWinPanel.leaveBtn.Node);
            world.RunSeconds(1f);
            Assert.IsType<MainScreen>(BaseScreen.currentScreen);
            // Leaving must also drop the match, not just change the screen.
            Assert.Null(NetManager.instance!.match);
        }
    }

    [Fact]
    public void ASuccessfulShareGrantsTheMatchsFansOnceMore()
    {
        var (world, match) = BotMatch();
        using (world)
        {
            Finish(world, match, 2, 0);
            var panel = match.matchScreen!.matchResultPanel;
            // Both values are read after Finish, so fans already includes the match's gain and a
            // share must add the same amount a second time.
            var gained = LevelManager.instance.lastGainedFans;
            var fans = GameStateUtil.gameState.teamInfo.fans;
            Assert.True(gained > 0);

            panel.onFacebookShare();
            Assert.Equal(fans + gained, GameStateUtil.gameState.teamInfo.fans);
            // The share offer disappears once used, so the bonus cannot be claimed again from this
            // panel.
            Assert.False(panel.sharePanel.ActiveSelf);
            // The saved total jumps at once, but the level panel counts up to it, so it needs time
            // to arrive at the same number.
            world.RunSeconds(4.5f);
            Assert.Equal(fans + gained, match.matchScreen!.levelPanel.currFans);
        }
    }

    [Fact]
    public void TheLessonKicksOffWithoutTheCountdownAndALaterMatchWithIt()
    {
        // No save is written here: a fresh install has not played the tutorial, which is what
        // makes the first match a lesson.
        using var world = new ShellWorld();
        world.Start();
        world.Tap(Assert.IsType<MainScreen>(BaseScreen.currentScreen).playBtn.Node);
        world.RunSeconds(NetManager.ReadyMatchWait + 1.5f);
        var lesson = Assert.IsType<MatchScreen>(BaseScreen.currentScreen);
        Assert.True(world.Logged("TutorialController Start"));
        // Through the lesson's kick-off: the counter never comes up over the lessons.
        for (var i = 0; i < 40; i++)
        {
            // Forty steps of 0.1 seconds watch four seconds in small slices, so a counter that
            // showed up only briefly would still be caught.
            world.RunSeconds(0.1f);
            Assert.False(lesson.readyCounterPanel.Node.ActiveSelf);
        }

        world.Press(Pelmor.Platform.UI.Key.Escape); // leave the lesson
        world.RunSeconds(0.5f);
        // Escape during play asks first; the newest popup is last in the list, and its yes button
        // ends the lesson.
        world.Tap(Assert.IsType<AlertPopup>(BasePopup.popups[^1]).yesBtn.Node);
        world.RunSeconds(1.5f);
        // Without this flag the next match would be a lesson as well and would again start without
        // the counter.
        GameStateUtil.gameState.isTutorialPlayed = true;
        var net = NetManager.instance!;
        net.StartLocalServer();
        var bot = BotTeamFactory.getRandomBotTeam();
        var match = net.readyMatch(bot.teamInfo, bot.aiSettings, 0f);
        // The run stops before PLAYING on purpose, since the counter belongs to the states leading
        // up to it.
        Assert.True(world.Host.RunUntil(() => match.state == MatchStateEnum.STARTING || match.state == MatchStateEnum.READY_TO_PLAY, 600));
        Assert.True(match.matchScreen!.readyCounterPanel.Node.ActiveSelf);
    }

    [Fact]
    public void TheKickOffCounterCountsDownToGoAndSlidesAway()
    {
        var (world, match) = BotMatch();
        using (world)
        {
            var counter = match.matchScreen!.readyCounterPanel;
            // The match is already in play, so the counter is started by hand and its clock begins
            // at this call.
            counter.show(true);
            Assert.True(counter.Node.ActiveSelf);
            Assert.True(counter.scorePanel.ActiveSelf);
            Assert.Equal(2, counter.counterSecs);
            Assert.Equal("Ready", counter.counterTxt.Value);

            // The waits add up from show: "2" at 1.2 seconds, "1" at 2.2, "Go!" at 3.1, and hidden
            // by 4.8. Each check falls inside a step and not on its edge, so a frame more or less
            // does not matter.
            world.RunSeconds(1.2f);
            Assert.Equal("2", counter.counterTxt.Value);
            world.RunSeconds(1f);
            Assert.Equal("1", counter.counterTxt.Value);
            world.RunSeconds(0.9f);
            Assert.Equal("Go!", counter.counterTxt.Value);
            world.RunSeconds(1.7f);
            Assert.False(counter.Node.ActiveSelf);
        }
    }
}
