/*
 * Exercises the settings popup and the dialogs around it: sound switches, language, tutorial
 * replay, support mail, social login and statistics. Each test starts the app through MenuWorld,
 * opens a popup, presses its controls, and then compares what is shown with what was stored,
 * logged or sent. Preferences, the save file and static managers such as ServerConnector.instance
 * are the state behind the popups. Where a choice must last, the test reads the files again or
 * starts a second world from the saved text.
 */
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Storage;
using Pelmor.Platform.UI;
using Pelmor.Tests.Shell;

namespace Pelmor.Tests.Screens;

[Collection(ShellCollection.Name)]
public sealed class SettingsTests
{
    private static SettingsPopup Settings(MenuWorld world) => world.Open<SettingsPopup>(PopupPath.Settings);

    private static Text LangTitle(SettingsPopup popup) => popup.langBtn.Node.Find(SettingsPopup.LangTextName)!.GetComponent<Text>()!;

    /// <summary>
    /// Builds a new Preferences over the same data directory on each call, so a value that the
    /// running app holds only in memory cannot pass for a stored one.
    /// </summary>
    private static Preferences StoredPreferences(MenuWorld world) => new(new DataDirectory(world.Shell.DataDir));

    [Fact]
    public void OpeningTheSettingsStoresNothingAndShowsBothSwitchesOn()
    {
        using var world = new MenuWorld().Start();
        var file = Path.Combine(world.Shell.DataDir, Preferences.FileName);
        // Time and text are both kept: rewriting the file with equal content would leave the text
        // the same but change the write time.
        var before = File.GetLastWriteTimeUtc(file);
        var text = File.ReadAllText(file);
        var popup = Settings(world);

        Assert.True(popup.musicBtn.IsOn);
        Assert.True(popup.sfxBtn.IsOn);
        Assert.Equal(before, File.GetLastWriteTimeUtc(file));
        Assert.Equal(text, File.ReadAllText(file));
    }

    /// <summary>
    /// Both switches on is the starting state, which the test above covers, so only the other three
    /// combinations are listed.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void TheSwitchesAreStoredTogetherAndShownSoWhenTheSettingsOpenAgain(bool music, bool sound)
    {
        using var world = new MenuWorld().Start();
        var popup = Settings(world);
        // The switches start on, so a tap is needed only where the case wants one off.
        if (!music) world.Shell.Tap(popup.musicBtn.Node);
        if (!sound) world.Shell.Tap(popup.sfxBtn.Node);

        // Read back from the file, as the next start reads them.
        var stored = StoredPreferences(world);
        // The default of -1 tells a missing key from a stored 0. In the case (false, true) sound
        // is never tapped, yet it must read 1, which shows that one tap writes both values.
        Assert.Equal((music ? 1 : 0, sound ? 1 : 0), (stored.GetInt(UserSettings.Music, -1), stored.GetInt(UserSettings.Sound, -1)));
        Assert.Equal((music ? 1 : 0, sound ? 1 : 0), (new UserSettings(stored, null, null).musicOn, new UserSettings(stored, null, null).soundOn));

        world.Click(popup.closeBtn);
        var reopened = Settings(world);
        Assert.Equal((music, sound), (reopened.musicBtn.IsOn, reopened.sfxBtn.IsOn));
    }

    [Fact]
    public void TheVersionLineEndsWithTheSignedInUserOrNothing()
    {
        using var world = new MenuWorld().Start();
        var uid = ServerConnector.instance!.user!.UserId;
        var popup = Settings(world);
        Assert.Equal("v: 1.0.0\n b: 1\n uid: " + uid, popup.versionTxt.Value);
        world.Click(popup.closeBtn);

        // Without a user the line keeps its uid label and ends right after it. The popup was
        // closed before this, so the next opening builds the text anew.
        ServerConnector.instance.user = null;
        Assert.EndsWith("\n uid: ", Settings(world).versionTxt.Value);
    }

    [Fact]
    public void ChoosingTurkishRedrawsTheScreenAndTheSettingsAndIsKeptForTheNextStart()
    {
        string saveText;
        using (var world = new MenuWorld().Start())
        {
            var main = world.Current<MainScreen>();
            var popup = Settings(world);
            Assert.Equal("English", LangTitle(popup).Value);

            world.Click(popup.langBtn);
            var popover = Assert.IsType<LangPopover>(Assert.Single(BasePopover.shown));
            var rows = popover.itemList.getAllItems();
            // Each language is listed under its own name, whichever language is current, and only
            // the current one carries the selected mark.
            Assert.Equal(["English", "Türkçe"], rows.Select(r => r.Find(LangPopover.TextName)!.GetComponent<Text>()!.Value));
            Assert.Equal([true, false], rows.Select(r => r.Find(LangPopover.SelectedName)!.ActiveSelf));

            world.Shell.Tap(rows[1].Find("Face")!);
            world.Settle();

            Assert.Empty(BasePopover.shown);
            // The language change does not edit the open popup or screen: both are destroyed, and
            // new ones take their place with the translated texts. References taken earlier, such
            // as popup and main, are dead from here on.
            Assert.True(popup.IsDestroyed);
            var reopened = Assert.IsType<SettingsPopup>(Assert.Single(BasePopup.popups));
            Assert.Equal("Türkçe", LangTitle(reopened).Value);
            Assert.Equal("Ayarlar", reopened.Node.FindDeep("Title")!.GetComponent<Text>()!.Value);
            Assert.True(main.IsDestroyed);
            Assert.EndsWith("Taraftar", world.Current<MainScreen>().fansTxt.Value);
            Assert.Equal("Turkish", world.Saved().sysLang);
            saveText = world.SaveText();
        }

        // MenuWorld reports an English system by default, so Turkish can only come from the
        // sysLang in the saved text.
        using var again = new MenuWorld(saveText: saveText).Start();
        Assert.Equal("Turkish", LocalizationManager.instance.currentLocal!.systemLang);
    }

    [Theory]
    [InlineData(ScreenPath.Team, "Formalar")]
    [InlineData(ScreenPath.Cup, "Ulusal Kupa")]
    public void ALanguageSwitchRedrawsTheShownScreenInTheNewLanguage(string path, string turkish)
    {
        using var world = new MenuWorld().Start();
        // The cup screen is shown directly here, without the selection that normally makes a cup
        // active, so the cup has to be set first.
        CupManager.instance.activeCupData = CupManager.instance.domCupData;
        Assert.True(ScreenManager.showScreen(path));
        world.Settle();
        var before = BaseScreen.currentScreen!;
        // Gathers the value of each Text below the screen's node, so the test need not know which
        // label holds the translated word.
        string[] Texts(BaseScreen s)
        {
            var texts = new List<Text>();
            s.Node.GetComponentsInChildren(texts);
            return texts.Select(t => t.Value).ToArray();
        }
        // Makes sure the word was absent before the switch; otherwise finding it afterwards would
        // prove nothing.
        Assert.DoesNotContain(turkish, Texts(before));

        LocalizationManager.instance.changeLocalByCultureCode("tr-TR");
        world.Settle();

        var after = BaseScreen.currentScreen!;
        Assert.True(before.IsDestroyed);
        Assert.Equal(path, after.path);
        Assert.Contains(turkish, Texts(after));
    }

    [Fact]
    public void ReplayingTheTutorialAsksFirstThenGoesIntoTheLessonThroughTheLobby()
    {
        using var world = new MenuWorld(s => s.isTutorialPlayed = true).Start();
        var popup = Settings(world);

        world.Click(popup.tutorialResetBtn);
        world.Settle();
        var question = Assert.IsType<AlertPopup>(BasePopup.popups[^1]);
        Assert.Equal("TUTORIAL_REPLAY_ASK".Translate(), question.descTxt.Value);
        // Asking must change nothing yet: the flag is cleared and the bot match created only after
        // yes is pressed.
        Assert.True(world.State.isTutorialPlayed);
        Assert.False(world.Shell.Logged("NetManager createBotMatch"));

        world.Click(question.yesBtn);
        world.Settle();

        Assert.False(world.State.isTutorialPlayed);
        Assert.Empty(BasePopup.popups);
        world.Current<LobbyScreen>();
        Assert.True(world.Shell.Logged("NetManager createBotMatch"));
        Assert.NotNull(NetManager.instance!.match);
        Assert.Contains(world.Backend.Events, e => e.Name == "view/MainScreen/view/SettingsPopup/tutorial_reset");
    }

    [Fact]
    public void SayingNoToTheTutorialAgainKeepsEverythingAsItWas()
    {
        using var world = new MenuWorld(s => s.isTutorialPlayed = true).Start();
        var popup = Settings(world);
        world.Click(popup.tutorialResetBtn);
        world.Settle();

        world.Click(Assert.IsType<AlertPopup>(BasePopup.popups[^1]).noBtn);
        world.Settle();

        Assert.True(world.State.isTutorialPlayed);
        // Same, not merely equal: the settings popup must be the very instance that was open
        // before the question.
        Assert.Same(popup, Assert.Single(BasePopup.popups));
        world.Current<MainScreen>();
    }

    [Fact]
    public void TheSupportMailCarriesTheEncryptedStateTheSaveFileWouldHold()
    {
        // The name holds characters with a meaning in a link (&, #, +) as well as non-ASCII
        // letters, so the state travels through escaping under hard conditions.
        using var world = new MenuWorld(s => s.teamInfo.teamName = "Ege & Körfez #1 + 2").Start();
        // Brings the file on disk in line with the running state, since the end of the mail is
        // compared with the file's text below.
        GameStateUtil.saveGameState();
        var popup = Settings(world);

        world.Click(popup.supportBtn);

        var link = Assert.Single(world.Shell.Device.OpenedUrls);
        Assert.StartsWith("mailto:" + SupportMail.address + "?subject=Pelmor%20Game%20Support&body=", link);
        // The 6 is the length of "&body=". Unescaping starts after that marker, so the body is
        // compared as the reader of the mail would see it.
        var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.StartsWith("**** " + "SUPPORT_WRITE_COMMENT".Translate() + " **** \n \n" + string.Concat(Enumerable.Repeat("\n ", 16)), body);
        var uid = ServerConnector.instance!.user!.UserId;
        Assert.Contains("**** " + "SUPPORT_DONT_REMOVE".Translate() + " **** \n" + uid + "\n1.0.0 : 1\n \n", body);
        Assert.EndsWith(world.SaveText() + "\n \n \n \n", body);
        Assert.Null(world.Alert);
    }

    [Fact]
    public void EverySocialLoginOpeningReportsTheLoginStateOnce()
    {
        using var world = new MenuWorld().Start();
        for (var i = 0; i < 2; i++)
        {
            var popup = world.Open<SocialLoginPopup>(PopupPath.SocialLogin);
            Assert.False(popup.fbBtn.IsOn);
            Assert.Equal("OFF".Translate(), popup.fbText.Value);
            world.Click(popup.closeBtn);
        }
        // Two openings must give exactly two events; a count of 1 or 4 would mean that an opening
        // was missed or reported twice.
        Assert.Equal(2, world.EventsNamed("facebook_login").Count(e => e.Parameters[1].Text == "status_False"));
    }

    [Fact]
    public void TheLoginSwitchFollowsTheConnectorAndLoggingOutAsksFirst()
    {
        using var world = new MenuWorld().Start();
        var popup = world.Open<SocialLoginPopup>(PopupPath.SocialLogin);

        world.Shell.Tap(popup.fbBtn.Node);
        // The tap alone does not flip the switch. It turns on only once the login has gone
        // through, which the settling below allows for.
        Assert.False(popup.fbBtn.IsOn);
        // The new profile refreshes the screen under the popup; its cover takes taps meanwhile.
        world.Settle();
        Assert.True(popup.fbBtn.IsOn);
        Assert.Equal("ON".Translate(), popup.fbText.Value);

        world.Shell.Tap(popup.fbBtn.Node);
        world.Settle();
        var alert = Assert.IsType<AlertPopup>(world.Alert);
        Assert.Equal("SURE_LOGOUT".Translate(), alert.descTxt.Value);
        // While the question is open the player is still logged in; only yes ends the session.
        Assert.True(world.Social.IsLoggedIn);
        world.Click(alert.yesBtn);
        world.RunSeconds(0.5f);
        Assert.False(world.Social.IsLoggedIn);
        Assert.False(popup.fbBtn.IsOn);
    }

    /// <summary>
    /// The fill is wins divided by matches, so 3 of 4 gives 0.75. No matches gives an empty bar and
    /// a dash instead of a division by zero, and 7 of 5 is held at 1 and 100%. Turkish puts the
    /// percent sign in front.
    /// </summary>
    [Theory]
    [InlineData("English", 3, 4, 0.75f, "75%")]
    [InlineData("Turkish", 3, 4, 0.75f, "%75")]
    [InlineData("English", 0, 0, 0f, "-")]
    [InlineData("English", 7, 5, 1f, "100%")]
    public void TheStatisticsShowEachRecordAndItsWinRatio(string language, int wins, int matches, float fill, string percent)
    {
        using var world = new MenuWorld(s =>
        {
            s.offlineWins = wins;
            s.offlineMatchCount = matches;
            s.offlineGoals = 12;
            s.onlineWins = 1;
            s.onlineMatchCount = 2;
            s.onlineGoals = 5;
            s.teamInfo.teamName = "Kuzey";
        }, language).Start();
        var popup = world.Open<UserStatsPopup>(PopupPath.UserStats);

        Assert.Equal(fill, popup.offlineWinningRatioImg.FillAmount);
        Assert.Equal(percent, popup.offlineRatioTxt.Value);
        // The online record is the same in each case, 1 win of 2, so a mix-up between the two
        // records would show.
        Assert.Equal(0.5f, popup.onlineWinningRatioImg.FillAmount);
        Assert.Equal("WON".Translate() + " " + wins, popup.offlineWinsTxt.Value);
        Assert.Equal("OFFLINE".Translate() + " " + matches, popup.offlineMatchCountTxt.Value);
        Assert.Equal("GOAL".Translate() + " 12", popup.offlineGoalsTxt.Value);
        Assert.Equal("ONLINE".Translate() + " 2", popup.onlineMatchCountTxt.Value);
        Assert.Equal("GOAL".Translate() + " 5", popup.onlineGoalsTxt.Value);
        Assert.Equal("Kuzey", popup.teamNameTxt.Value);
    }
}
