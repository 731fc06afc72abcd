/*
 * Checks what the Escape key does in a computer match, which depends on what is on top: the pause
 * alert, the running game or the result panel. PlayingMatch brings the app into play through the
 * lobby and returns the world together with an in-memory analytics backend. The tests then press
 * the key and look at the open popups, the time scale, the reported events and the current screen.
 */
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Backend;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Shell;

/// <summary>The back key and the buttons of a computer match played in the whole app.</summary>
[Collection(ShellCollection.Name)]
public sealed class MatchScreenBackTests
{
    /// <summary>
    /// The caller takes over the world and must dispose it.
    /// </summary>
    private static (ShellWorld world, MatchScreen screen, LocalBackend events) PlayingMatch()
    {
        var world = new ShellWorld();
        world.WriteSave(s => s.isTutorialPlayed = true);
        world.Start();
        var events = new LocalBackend(null, a => a());
        // The backend is swapped in after the app has started and before the lobby opens, so the
        // events of the match land in the list that the tests read.
        AnalyticsManager.backend = events;
        ScreenManager.showScreen(ScreenPath.Lobby);
        // Six seconds beyond the ready wait cover the screen change and the kick-off; the assert
        // on PLAYING confirms that it was enough.
        world.RunSeconds(NetManager.ReadyMatchWait + 6f);
        var screen = Assert.IsType<MatchScreen>(BaseScreen.currentScreen);
        Assert.Equal(MatchStateEnum.PLAYING, NetManager.instance!.match!.state);
        return (world, screen, events);
    }

    private static IEnumerable<string> EventNames(LocalBackend events) => events.Events.Select(e => e.Name);

    [Fact]
    public void BackInThePauseAlertResumesTheMatch()
    {
        var (world, screen, events) = PlayingMatch();
        using var _ = world;
        screen.pauseBtn.Click();
        var alert = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        // Pausing stops scene time, so closing the alert has to set the scale back to 1 or the
        // match would stay frozen.
        Assert.Equal(0f, world.Scene.Time.TimeScale);

        world.Press(Key.Escape);
        world.Host.RunFrames(1);

        Assert.Empty(BasePopup.popups);
        Assert.True(alert.IsDestroyed);
        Assert.Equal(1f, world.Scene.Time.TimeScale);
        Assert.Contains(ScreenPath.Match + "/pause", EventNames(events));
    }

    [Fact]
    public void BackDuringPlayAsksBeforeLeavingAndReportsTheLeaveButton()
    {
        var (world, screen, events) = PlayingMatch();
        using var _ = world;

        world.Press(Key.Escape);

        var alert = Assert.IsType<AlertPopup>(Assert.Single(BasePopup.popups));
        Assert.Equal(MatchText.translate("SURE_LEAVE_MATCH"), alert.descTxt.Value);
        // The key reports the same event as the leave button, and the match screen stays until the
        // alert is answered.
        Assert.Contains(ScreenPath.Match + "/leave", EventNames(events));
        Assert.Same(screen, BaseScreen.currentScreen);
    }

    [Fact]
    public void BackOnTheResultGoesHomeWithoutAskingAboutLeaving()
    {
        var (world, screen, _) = PlayingMatch();
        using var __ = world;
        NetManager.instance!.match!.matchFinished(false);
        world.RunSeconds(1f);
        Assert.True(screen.resultPanel.ActiveSelf);

        world.Press(Key.Escape);
        // Checked right after the key, before the screen change, so an alert that closed itself
        // later would still be noticed.
        Assert.Empty(BasePopup.popups);
        world.RunSeconds(1f);

        Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.Null(NetManager.instance.match);
    }
}
