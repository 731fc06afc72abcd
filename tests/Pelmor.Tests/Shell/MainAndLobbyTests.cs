/*
 * Drives the main screen and the lobby of the whole app on the headless host. Each test builds its
 * own ShellWorld, writes a save file first if it needs one, starts the app and then reads the
 * widgets of the current screen. The lobby is reached by tapping the play button, and what happens
 * next depends on the saved tutorial flag and on how the world's matchmaker answers. Screens,
 * NetManager and the tip index live in statics, so the class belongs to the shell collection,
 * which does not run in parallel with others.
 */
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;

namespace Pelmor.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class MainAndLobbyTests
{
    /// <summary>
    /// Jersey 4 has its own sprite, while ids 77 and 1002 both end on jersey/Jersey0 instead of a
    /// missing image.
    /// </summary>
    [Theory]
    [InlineData(4, "jersey/Jersey4")]
    [InlineData(77, "jersey/Jersey0")]
    [InlineData(1002, "jersey/Jersey0")]
    public void TheMainScreenShowsTheTeamAndFallsBackToTheFirstJersey(int jerseyId, string sprite)
    {
        using var world = new ShellWorld();
        // The save must be on disk before Start, because the app loads its state from there while
        // booting.
        world.WriteSave(s =>
        {
            s.teamInfo.teamName = "Kuzey Yıldızları";
            s.teamInfo.jerseyId = jerseyId;
            s.teamInfo.fans = 2950;
            s.teamInfo.level = 6;
            s.teamInfo.star = 1;
        });
        world.Start();
        var main = Assert.IsType<MainScreen>(BaseScreen.currentScreen);

        Assert.Equal(sprite, main.jerseyImg.Sprite!.Path);
        Assert.Equal("Kuzey Yıldızları", main.teamNameTxt.Value);
        Assert.Equal("6.", main.levelTxt.Value);
        Assert.Equal("2,950 \nFans", main.fansTxt.Value);
        Assert.Equal("x1", main.starTxt.Value);
        // The expected scale comes from LevelManager itself, so this checks that the screen passes
        // on 2950 fans and level 6, not the bar's formula.
        Assert.Equal(LevelManager.instance.getLevelBarValue(2950, 6).X, main.fanBar.Node.LocalScale.X);
        Assert.Null(CupManager.instance.activeCupData);
    }

    /// <summary>
    /// Needs a started world whose current screen is still the main one. It goes through a real
    /// tap, so the button's handler and the screen change are covered too, and both asserts fail
    /// early if the app is elsewhere.
    /// </summary>
    private static LobbyScreen OpenLobby(ShellWorld world)
    {
        var main = Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        world.Tap(main.playBtn.Node);
        return Assert.IsType<LobbyScreen>(BaseScreen.currentScreen);
    }

    [Fact]
    public void TheFirstLobbyOfAFreshInstallStartsAComputerMatchAtOnceWithoutTips()
    {
        using var world = new ShellWorld();
        world.Start();
        var lobby = OpenLobby(world);

        Assert.False(lobby.tipsPanel.ActiveSelf);
        Assert.False(lobby.backBtn.Node.ActiveSelf);
        // With no save file the tutorial counts as not played, so the lobby skips the matchmaker
        // and creates the bot match itself; the two log checks below prove which path ran.
        Assert.True(NetManager.instance!.isSingleUser);
        Assert.True(lobby.rivalTeamPanel.Node.ActiveSelf);
        Assert.True(lobby.rivalTeamPanel.robot!.ActiveSelf);
        Assert.True(world.Logged("NetManager createBotMatch"));
        Assert.False(world.Logged("NetManager searchAndJoinMatch"));

        // The ready wait has to run out before the match screen is requested; the extra 1.5
        // seconds leave room for the screen change.
        world.RunSeconds(NetManager.ReadyMatchWait + 1.5f);
        Assert.IsType<MatchScreen>(BaseScreen.currentScreen);
    }

    [Fact]
    public void AFailedSearchEndsInAComputerMatchThatTheLobbyShowsAsTheRival()
    {
        using var world = new ShellWorld();
        world.WriteSave(s => s.isTutorialPlayed = true);
        world.Start();
        var lobby = OpenLobby(world);
        // The matchmaker's refusals come back on the next frames.
        world.Host.RunFrames(3);

        Assert.True(lobby.tipsPanel.ActiveSelf);
        Assert.True(world.LineIndex("NetManager searchAndJoinMatch") < world.LineIndex("NetManager createBotMatch"));
        Assert.False(lobby.backBtn.Node.ActiveSelf);
        var rival = lobby.rivalTeamPanel.teamInfo!;
        Assert.Equal(rival.teamName, lobby.rivalTeamPanel.teamNameTxt.Value);
        Assert.Equal("bots/" + rival.photoUrl, lobby.rivalTeamPanel.userPhoto.img!.Sprite!.Path);
        Assert.Equal(rival.level + ". Level", lobby.rivalTeamPanel.levelTxt!.Value);
        // The looking panel is still on its way out when the rival appears, so it gets 0.6 seconds
        // to be switched off.
        world.RunSeconds(0.6f);
        Assert.False(lobby.lookingRivalPanel.ActiveSelf);
        // The host's stadium is the match's.
        Assert.Equal(GameStateUtil.gameState.teamInfo.stadName, lobby.stadNameTxt.Value);
    }

    [Fact]
    public void OnTheJoiningDeviceTheLobbyShowsTheRivalsStadium()
    {
        using var world = new ShellWorld();
        world.WriteSave(s => s.isTutorialPlayed = true);
        world.Start();
        var lobby = OpenLobby(world);
        var net = NetManager.instance!;
        // Both flags are set by hand to put this device in the joining role. The bot match made on
        // opening had left it as a single-user host, which would show its own stadium and the
        // robot.
        net.isServer = false;
        net.isSingleUser = false;

        lobby.showRival(new TeamInfoData { teamName = "Away", stadName = "Rival Park", photoUrl = "" });
        Assert.Equal("Rival Park", lobby.stadNameTxt.Value);
        Assert.False(lobby.rivalTeamPanel.robot!.ActiveSelf);
    }

    [Fact]
    public void TheLobbysBackButtonLeavesForTheMainScreen()
    {
        using var world = new ShellWorld();
        world.WriteSave(s => s.isTutorialPlayed = true);
        world.Start();
        // Start creates the matchmaker, so it can be silenced only afterwards, and it must be
        // silent before the lobby opens or its refusals would turn the search into a bot match.
        world.Matchmaker.Silent = true;
        var lobby = OpenLobby(world);
        // Here the search is still running: the back button is there.
        lobby.backBtn.Node.SetActive(true);
        world.RunSeconds(1f);

        world.Tap(lobby.backBtn.Node);
        world.RunSeconds(1f);
        Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.Null(NetManager.instance!.match);
    }

    [Fact]
    public void TipsWrapAroundAndEachLobbyOpensOnTheNextOne()
    {
        using var world = new ShellWorld();
        world.WriteSave(s => s.isTutorialPlayed = true);
        world.Start();
        var lobby = OpenLobby(world);
        var tips = lobby.tipsPanel.GetComponent<TipPanel>()!;
        world.RunSeconds(1f);

        Assert.Equal(8, TipPanel.tips.Count);
        Assert.Equal(0, TipPanel.currentTipIndex);
        var first = tips.titleTxt.Value;
        Assert.Equal(TipPanel.tips[0].title.Translate(), first);
        Assert.Equal(TipPanel.tips[0].imgPath, tips.img.Sprite!.Path);

        // Eight steps over eight tips go from index 0 through 7 and back to 0; one step back from
        // 0 then lands on 7.
        for (var i = 0; i < 8; i++) tips.nextBtn.Click();
        Assert.Equal(first, tips.titleTxt.Value);
        tips.prevBtn.Click();
        Assert.Equal(7, TipPanel.currentTipIndex);
        Assert.Equal(TipPanel.tips[7].desc.Translate(), tips.desctTxt.Value);

        // A later lobby continues the run's sequence.
        tips.nextBtn.Click();
        // The click above moved the index from 7 to 0, so creating another lobby advances it to 1.
        var next = BaseScreen.createScreen(ScreenPath.Lobby)!;
        Assert.Equal(1, TipPanel.currentTipIndex);
        Assert.Equal(TipPanel.tips[1].title.Translate(), ((LobbyScreen)next).tipsPanel.GetComponent<TipPanel>()!.titleTxt.Value);
    }

    [Fact]
    public void TipsAreShownInTheLanguageChosenAfterTheyWereFirstShown()
    {
        using var world = new ShellWorld();
        world.WriteSave(s => s.isTutorialPlayed = true);
        world.Start();
        OpenLobby(world);
        world.RunSeconds(1f);
        Pelmor.Game.Services.LocalizationManager.instance.changeLocalByCultureCode("tr-TR");
        world.RunSeconds(1f);

        // The lobby is looked up again after the language change, since the change can rebuild the
        // current screen and leave the earlier object stale.
        var lobby = Assert.IsType<LobbyScreen>(BaseScreen.currentScreen);
        var tips = lobby.tipsPanel.GetComponent<TipPanel>()!;
        var tip = TipPanel.tips[TipPanel.currentTipIndex];
        Assert.Equal(tip.title.Translate(), tips.titleTxt.Value);
        Assert.Equal(tip.desc.Translate(), tips.desctTxt.Value);
        Assert.Equal("Turkish", Pelmor.Game.Services.LocalizationManager.instance.currentLocal!.systemLang);
        // Translate would also match itself if it only handed the title back, so this makes sure
        // that a translation was really found.
        Assert.NotEqual(tip.title, tips.titleTxt.Value);
    }
}
