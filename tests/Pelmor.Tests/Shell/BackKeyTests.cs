/*
 * Checks what the Escape key does in a running shell: close a popup, leave a screen, ask before
 * quitting or cancel a lobby search. Each test starts its own ShellWorld, presses the key and lets
 * frames or seconds pass, then reads the static current screen and popup list. Those statics are
 * shared, so the class belongs to the shell collection.
 */
using Pelmor.Game.Shell;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class BackKeyTests
{
    [Fact]
    public void BackClosesThePopupOverAScreenBeforeItLeavesTheScreen()
    {
        using var world = new ShellWorld();
        world.Start();
        TestScreens.Register(world.Scene.Resources);
        ScreenManager.showScreen(TestScreens.A);
        world.RunSeconds(1f);
        var screen = BaseScreen.currentScreen;
        var alert = AlertPopup.showMessage("over the screen")!;

        // One press does one thing: the first takes the alert and leaves the screen as it was, the
        // second takes the screen.
        world.Press(Key.Escape);
        world.Host.RunFrames(1);
        Assert.True(alert.IsDestroyed);
        Assert.Same(screen, BaseScreen.currentScreen);

        // Without a way back of its own, a screen leads to the main screen.
        world.Press(Key.Escape);
        world.RunSeconds(1f);
        Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.Empty(BasePopup.popups);
    }

    [Fact]
    public void OnTheMainScreenBackAsksOnceBeforeQuitting()
    {
        using var world = new ShellWorld();
        world.Start();

        world.Press(Key.Escape);
        // The second press finds the alert already open and must not stack another, which
        // Assert.Single verifies.
        world.Press(Key.Escape);
        var alert = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        Assert.Equal("Are you sure to leave?", alert.descTxt.Value);
        Assert.Same(alert, BackKey.getBackAlert());
        Assert.True(alert.yesBtn.Node.ActiveSelf);

        world.Tap(alert.noBtn.Node);
        Assert.Empty(BasePopup.popups);
        Assert.False(world.Device.QuitRequested);

        world.Press(Key.Escape);
        var again = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        // Answering no discards the alert, so the next press builds a new one instead of reusing
        // the old.
        Assert.NotSame(alert, again);
        world.Tap(again.yesBtn.Node);
        Assert.True(world.Device.QuitRequested);
    }

    [Fact]
    public void BackDuringATransitionWaitsForTheNextScreen()
    {
        using var world = new ShellWorld();
        world.Start();
        TestScreens.Register(world.Scene.Resources);
        ScreenManager.showScreen(TestScreens.A);
        // Two frames leave the transition under way. A press now must neither turn back to the
        // main screen nor raise the quit question.
        world.Host.RunFrames(2);

        world.Press(Key.Escape);
        world.RunSeconds(1f);
        Assert.IsType<CountingScreen>(BaseScreen.currentScreen);
        Assert.Empty(BasePopup.popups);
    }

    [Theory]
    [InlineData(true)]  // the matchmaker does not answer: the search waits on its time-outs
    [InlineData(false)] // a match is made and waits for a rival
    public void BackCancelsALobbySearchAndNoMatchFollowsIt(bool silent)
    {
        using var world = new ShellWorld();
        world.WriteSave(s => s.isTutorialPlayed = true);
        world.Start();
        world.Matchmaker.Silent = silent;
        world.Matchmaker.FailList = world.Matchmaker.FailCreate = false;
        ScreenManager.showScreen(ScreenPath.Lobby);
        world.RunSeconds(2f);
        Assert.IsType<LobbyScreen>(BaseScreen.currentScreen);

        world.Press(Key.Escape);
        // Forty seconds give a search that was not really cancelled time to run through its
        // time-outs. The log is checked as well as the match, because a bot match made and dropped
        // in between would leave match null.
        world.RunSeconds(40f);

        Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.Null(Pelmor.Game.Net.NetManager.instance!.match);
        Assert.False(world.Logged("NetManager createBotMatch"));
    }
}
