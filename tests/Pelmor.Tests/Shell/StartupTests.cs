/*
 * Starts the game shell inside a ShellWorld and checks what ends up on screen, in the log and in
 * static state. Each test prepares its world first, since a save, a required version or a device
 * language only matters if it is in place before Start. Results are then read from statics such as
 * BaseScreen.currentScreen and BasePopup.popups, which is why the class sits in the shell
 * collection: xUnit runs the tests of one collection one after another. Tests that go on past
 * start-up drive the game with clicks, taps and keys.
 */
using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Backend;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class StartupTests
{
    [Fact]
    public void StartUpRunsInOrderAndEndsOnTheMainScreen()
    {
        using var world = new ShellWorld();
        var manager = world.Start();

        string[] order =
        {
            "GameManager Awake", "GameManager Start", "GameManager setDeviceInfo: ", "ServerConnector anonymousLogin",
            "GameStateUtil loadGameState", "CupManager loadOrCreateCups", "StoreManager init", "BaseScreen createScreen view/MainScreen",
        };
        var positions = order.Select(world.LineIndex).ToArray();
        // Absent lines are ruled out first, because positions such as -1, 4, 9 are already sorted
        // and would pass the order check below.
        Assert.All(positions, p => Assert.True(p >= 0));
        // Comparing with a sorted copy proves the order: 3, 7, 5 sorts to 3, 5, 7 and fails at the
        // second entry.
        Assert.Equal(positions.Order(), positions);

        Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.True(manager.isStarted);
        Assert.Same(manager, GameStateUtil.owner);
        // The path is static, so a value left by an earlier world would show up here.
        Assert.Equal(world.DataDir, Config.persistentDataPath);
        // The match reads the live state through the shell.
        Assert.Same(manager.gameState.teamInfo, MatchProgress.current.myTeamInfo);
        Assert.NotEmpty(StoreManager.instance.jerseyDataList);
        // The sound switches are stored, and the menu plays its music.
        Assert.NotNull(manager.userSettings);
        Assert.True(world.Services.Preferences.HasKey("music"));
        Assert.True(manager.musicList!.isPlaying);
        Assert.False(manager.fanCheerList!.isPlaying);
    }

    /// <summary>
    /// The running version is 1.0.0, as the expected log line below shows. A required version equal
    /// to it or lower lets the game start; 1.0.1 and 2.0.0 hold it back.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("0.9.9", true)]
    [InlineData("1.0.1", false)]
    [InlineData("2.0.0", false)]
    public void TheRequiredVersionGatesStartUp(string required, bool starts)
    {
        using var world = new ShellWorld();
        ServerConnector.remoteConfig.SetActive(ServerConnector.RConfigForceUpdate, required);
        // The saved name tells a loaded state from a fresh one. When the gate holds, the load must
        // not even be logged.
        world.WriteSave(s => s.teamInfo.teamName = "Saved Team");
        var manager = world.Start();

        Assert.Equal(starts, manager.isStarted);
        Assert.Equal(starts, world.Logged("GameStateUtil loadGameState"));
        if (starts)
        {
            Assert.Equal("Saved Team", manager.gameState.teamInfo.teamName);
            return;
        }
        Assert.True(world.Logged("GameManager Start, game needs to get updated by force ver: 1.0.0 -> " + required));
        Assert.Null(BaseScreen.currentScreen);
        var alert = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        Assert.Equal("UPDATE_GAME".Translate(), alert.descTxt.Value);
        Assert.False(alert.closeBtn.Node.ActiveSelf);
        Assert.Equal("UPDATE".Translate(), Pelmor.Game.Shell.Ui.LabelOf(alert.okBtn)!.Node.GetComponent<Pelmor.Platform.UI.Text>()!.Value);

        // OK opens the store and the alert stays; the back key cannot close it either.
        alert.okBtn.Click();
        world.Press(Pelmor.Platform.UI.Key.Escape);
        world.Host.RunFrames(2);
        // Single also shows that the back key did not open the store a second time.
        Assert.Equal(GameManager.StoreLink, Assert.Single(world.Device.OpenedUrls));
        Assert.Same(alert, Assert.Single(BasePopup.popups));
    }

    [Fact]
    public void AnUnreadableSaveWaitsAtAnAlertThatStartsAfreshOrMailsTheFileToSupport()
    {
        // The failed load is logged as an error, which would otherwise fail this test. Declared
        // before the world, the expectation is disposed after it and so still covers lines logged
        // while the world shuts down.
        using var expected = LoggedErrors.Expect("GameStateUtil loadGameState Error: ");
        using var world = new ShellWorld();
        File.WriteAllText(world.SavePath, "this is no save file");
        var manager = world.Start();

        Assert.False(manager.isStarted);
        Assert.Null(BaseScreen.currentScreen);
        var alert = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        Assert.Equal("SAVE_DAMAGED".Translate(), alert.descTxt.Value);
        Assert.False(alert.closeBtn.Node.ActiveSelf);
        world.Press(Pelmor.Platform.UI.Key.Escape);
        Assert.Same(alert, Assert.Single(BasePopup.popups));
        // The copy beside the save must exist while the player is still choosing, so neither
        // answer can cost them the damaged text.
        Assert.Equal("this is no save file", File.ReadAllText(world.SavePath + GameStateUtil.DamagedSaveSuffix));

        // Support gets the damaged text in the mail, and the choice comes back.
        world.RunSeconds(0.5f);
        world.Tap(alert.noBtn.Node);
        world.Host.RunFrames(2);
        // The mail text travels percent-escaped inside the URL, so it is unescaped before plain
        // words with spaces are looked for.
        var mail = Uri.UnescapeDataString(Assert.Single(world.Device.OpenedUrls));
        Assert.StartsWith("mailto:" + SupportMail.address, mail);
        Assert.Contains("this is no save file", mail);
        var again = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        // Single shows that the first alert has left the list, and this shows that the choice came
        // back as a new alert.
        Assert.NotSame(alert, again);

        world.RunSeconds(0.5f);
        world.Tap(again.yesBtn.Node);
        world.Host.RunFrames(2);
        // The yes button resumes the halted start-up: isStarted turns true without a second call
        // to Start.
        Assert.True(manager.isStarted);
        Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.Empty(BasePopup.popups);
    }

    [Fact]
    public void OutOfRangeSavedValuesNeverReachTheMenus()
    {
        using var world = new ShellWorld();
        world.WriteSave(s =>
        {
            // 1 << 20 is 1,048,576 characters. The name must be cut to TeamNameRules.MaxLength and
            // the -40 fans raised to 0 before the main screen shows them.
            s.teamInfo.teamName = new string('x', 1 << 20);
            s.teamInfo.fans = -40;
            s.teamInfo.level = -7;
        });
        world.Start();

        var main = Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.Equal(new string('x', TeamNameRules.MaxLength), main.teamNameTxt.Value);
        // The space after the zero pins the whole number, so neither "-40 " nor a longer number
        // starting with 0 would match.
        Assert.StartsWith("0 ", main.fansTxt.Value);
    }

    /// <summary>
    /// Rows without a saved language leave the choice to the device: Turkish is kept, while German
    /// has no table here and falls back to English. With Turkish saved, the device's language no
    /// longer counts.
    /// </summary>
    [Theory]
    [InlineData("German", "", "English")]
    [InlineData("Turkish", "", "Turkish")]
    [InlineData("English", "Turkish", "Turkish")]
    [InlineData("German", "Turkish", "Turkish")]
    public void TheSavedLanguageWinsOverTheDevicesAndAnUnknownOneGivesEnglish(string device, string saved, string expected)
    {
        using var world = new ShellWorld(device);
        if (saved.Length > 0) world.WriteSave(s => s.sysLang = saved);
        world.Start();

        Assert.Equal(expected, LocalizationManager.instance.currentLocal!.systemLang);
        var main = Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        // The ending of the fans text shows that the chosen table reached the screen, not just the
        // manager.
        Assert.EndsWith(expected == "Turkish" ? "Taraftar" : "Fans", main.fansTxt.Value);
    }

    [Fact]
    public void ASecondGameManagerRemovesItself()
    {
        using var world = new ShellWorld();
        var first = world.Start();
        var second = world.Scene.CreateNode("Another").AddComponent(new GameManager());
        // The frames give the second manager the chance to run its start hook, so the count below
        // would catch it.
        world.Host.RunFrames(2);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameManager.instance);
        // Whole lines are compared, so exactly one manager may have got as far as logging its
        // start.
        Assert.Equal(1, world.Lines.Lines.Count(l => l == "GameManager Start"));
    }

    [Fact]
    public void LogLinesAndTheDeviceFactsReachTheCrashReporter()
    {
        using var world = new ShellWorld();
        world.Start();
        var crashLog = Assert.IsType<LocalCrashLog>(ServerConnector.instance!.crashLog);
        var (_, keys, lines) = crashLog.Trail.Snapshot();

        // The reporter must hold the same text that DeviceInfoText builds from this world's device
        // facts.
        Assert.Equal(DeviceInfoText.Build(world.Device.Facts), keys["deviceInfo"]);
        Assert.StartsWith("deviceModel : headless,  deviceName : ", keys["deviceInfo"]);
        Assert.Contains("Log :: BaseScreen createScreen view/MainScreen \n ", lines);
    }

    [Fact]
    public void TheNewItemsAlertOffersTheTeamScreen()
    {
        using var world = new ShellWorld();
        var manager = world.Start();
        world.RunSeconds(1f);
        // The alert is raised directly, so no items have to be unlocked first.
        manager.showNewItemsUnlockedAlert();
        var alert = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));

        Assert.Equal("NEW_ITEMS_UNLOCKED".Translate(), alert.descTxt.Value);
        Assert.Equal("Let's see!", Label(alert.yesBtn));
        Assert.Equal("No, thanks", Label(alert.noBtn));
        world.RunSeconds(0.5f);
        world.Tap(alert.yesBtn.Node);
        // This second covers both results of the tap, the alert closing and the team screen
        // opening.
        world.RunSeconds(1f);
        Assert.Empty(BasePopup.popups);
        Assert.IsType<TeamScreen>(BaseScreen.currentScreen);
    }

    /// <summary>
    /// A button without a label fails here with a null reference, which fails the test that asked.
    /// </summary>
    private static string Label(Pelmor.Platform.UI.Button button) =>
        Pelmor.Game.Shell.Ui.LabelOf(button)!.Node.GetComponent<Pelmor.Platform.UI.Text>()!.Value;
}
