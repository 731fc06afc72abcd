/*
 * Tests the layers under the app's own screens: screen changes behind a sliding cover, stacked
 * popups, alerts and popovers. Layers sets up an empty scene with small registered test screens
 * instead of booting the game, so timing and blocking can be checked without match or save logic.
 * Screens go through createScreen and then show; the first appears at once, and later ones wait
 * for the cover while input is blocked. Time moves only when a test runs frames, so each wait
 * picks a definite point of a transition.
 */
using System.Numerics;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class ScreenFrameworkTests
{
    /// <summary>
    /// ScreenManager.init builds the layers in the world's scene, so it has to run before any
    /// screen or popup is created. The test prefabs are then registered under the paths in
    /// TestScreens.
    /// </summary>
    private static ShellWorld Layers()
    {
        var world = new ShellWorld();
        ScreenManager.init(world.Scene);
        TestScreens.Register(world.Scene.Resources);
        world.Host.RunFrames(1);
        return world;
    }

    /// <summary>
    /// Creates and shows in one go, without running a frame, so the caller sees the state at the
    /// very start of a transition.
    /// </summary>
    private static CountingScreen Show(string path)
    {
        var screen = (CountingScreen)BaseScreen.createScreen(path)!;
        screen.show();
        return screen;
    }

    [Fact]
    public void ACreatedScreenWaitsOutOfSightUntilShown()
    {
        // Asking for an unknown path logs an error and returns null; the error is declared as
        // expected here because the test provokes it.
        using var expected = LoggedErrors.Expect("view/NoSuchScreen");
        using var world = Layers();
        var screen = BaseScreen.createScreen(TestScreens.A)!;

        Assert.Equal(BaseScreen.ParkedPosition, screen.Node.LocalPosition);
        Assert.Equal(TestScreens.A, screen.path);
        Assert.Null(BaseScreen.currentScreen);
        Assert.Null(BaseScreen.createScreen("view/NoSuchScreen"));
    }

    [Fact]
    public void TheFirstScreenAppearsAtOnceWithoutCoverOrBlocking()
    {
        using var world = Layers();
        var first = Show(TestScreens.A);

        // With no earlier screen there is nothing to cover, so the change is complete without a
        // single frame being run.
        Assert.Same(first, BaseScreen.currentScreen);
        Assert.Equal(Vector2.Zero, first.Node.LocalPosition);
        Assert.False(first.isBusy);
        Assert.False(BaseScreen.isTransitionRunning);
        Assert.False(InputBlock.IsBlocked(BaseScreen.mainCanvas));
    }

    /// <summary>
    /// A gap of 0.1 seconds interrupts the change before the old screen is swapped out, 0.45 after
    /// it, so the third screen meets either two screens or one in the container.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]  // while the cover slides in
    [InlineData(0.45f)] // while it slides out again
    public void TwoOverlappingChangesEndWithExactlyOneScreen(float gap)
    {
        using var world = Layers();
        var first = Show(TestScreens.A);
        var second = Show(TestScreens.B);
        world.RunSeconds(gap);
        var third = Show(TestScreens.A);

        // The wait is one full transition counted from the last show, plus a small margin.
        world.RunSeconds(BaseScreen.CoverInSeconds + BaseScreen.CoverOutSeconds + 0.1f);

        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        // Counting the container's children also catches a screen that was replaced but left
        // behind, which currentScreen alone would not reveal.
        Assert.Same(third, Assert.Single(BaseScreen.container!.Children.Select(n => n.GetComponent<BaseScreen>()).OfType<BaseScreen>()));
        Assert.Equal(Vector2.Zero, third.Node.LocalPosition);
        Assert.False(BaseScreen.isTransitionRunning);
        Assert.False(InputBlock.IsBlocked(BaseScreen.mainCanvas));
        Assert.False(third.isBusy);
    }

    [Fact]
    public void InputStaysBlockedUntilTheLastOfOverlappingChangesEnds()
    {
        using var world = Layers();
        Show(TestScreens.A);
        Show(TestScreens.B);
        world.RunSeconds(0.2f);
        Show(TestScreens.A);
        // The first change would have ended by now.
        world.RunSeconds(0.65f);
        // 0.85 seconds have passed since the first change but only 0.65 since the second. If the
        // end of the first one lifted the block, taps would reach a screen still in transition.
        Assert.True(InputBlock.IsBlocked(BaseScreen.mainCanvas));
        Assert.True(BaseScreen.isTransitionRunning);
    }

    [Fact]
    public void TheNextScreenSlidesInBehindTheCoverAndTheOldOneGoesUnderIt()
    {
        using var world = Layers();
        var first = Show(TestScreens.A);
        var second = Show(TestScreens.B);

        // The cover is on its way in: the old screen still shows, input is off.
        Assert.Same(second, BaseScreen.currentScreen);
        Assert.Same(first, BaseScreen.prevScreen);
        Assert.True(BaseScreen.isTransitionRunning);
        Assert.True(InputBlock.IsBlocked(BaseScreen.mainCanvas));
        Assert.Equal(BaseScreen.CoverOffset, BaseScreen.transEffect!.LocalPosition.X);
        world.RunSeconds(0.2f);
        Assert.False(first.IsDestroyed);
        Assert.Equal(BaseScreen.ParkedPosition, second.Node.LocalPosition);

        // Cover in: the old screen is gone and the new one in place; the cover slides out left.
        world.RunSeconds(0.15f);
        Assert.True(first.IsDestroyed);
        Assert.Equal(Vector2.Zero, second.Node.LocalPosition);
        // The new screen is in place but stays busy until the cover has left, 0.9 seconds after
        // show by the waits of this test.
        Assert.True(second.isBusy);

        world.RunSeconds(0.55f);
        Assert.False(BaseScreen.isTransitionRunning);
        Assert.False(InputBlock.IsBlocked(BaseScreen.mainCanvas));
        Assert.False(second.isBusy);
        // Filling twice would repeat a screen's set-up, so one change must fill exactly once.
        Assert.Equal(1, second.fills);
    }

    [Fact]
    public void ShowingAScreenAgainDuringItsTransitionDoesNothing()
    {
        using var world = Layers();
        Show(TestScreens.A);
        var second = Show(TestScreens.B);
        // The second call comes while the screen is already current and in transition; it must
        // neither restart the cover nor add a child.
        second.show();
        world.RunSeconds(1f);

        Assert.Equal(1, second.fills);
        Assert.Single(world.Scene.Roots.Single(r => r.Name == "MainCanvas").FindDeep("ScreenContainer")!.Children);
    }

    [Fact]
    public void PopupsBlockTheScreensUntilTheLastOneIsRemoved()
    {
        using var world = Layers();
        Show(TestScreens.A);
        var first = BasePopup.createPopup(TestScreens.Popup)!;
        // With false the popup is placed without an entrance; with true it starts at EntranceStart
        // and slides to the centre within 0.4 seconds.
        first.show(false);
        var second = BasePopup.createPopup(TestScreens.Popup)!;
        second.show(true);

        Assert.Equal(new[] { first, second }, BasePopup.popups);
        Assert.True(BasePopup.container!.ActiveSelf);
        Assert.True(InputBlock.IsBlocked(BasePopup.screenContainer));
        Assert.Equal(BasePopup.EntranceStart, second.Node.LocalPosition);
        world.RunSeconds(0.4f);
        Assert.Equal(Vector2.Zero, second.Node.LocalPosition);

        // The older popup goes first, to show that the block depends on whether any popup is left
        // and not on which one was opened last.
        first.remove();
        world.Host.RunFrames(1);
        Assert.True(first.IsDestroyed);
        Assert.True(InputBlock.IsBlocked(BasePopup.screenContainer));

        second.remove();
        // A removed popup is destroyed with the next frame, so one frame is run before looking.
        world.Host.RunFrames(1);
        Assert.Empty(BasePopup.popups);
        Assert.False(BasePopup.container.ActiveSelf);
        Assert.False(InputBlock.IsBlocked(BasePopup.screenContainer));
    }

    [Fact]
    public void PopupsAreFoundByPathAndCustomIdWhileOpen()
    {
        using var world = Layers();
        var alert = AlertPopup.create()!;
        alert.show(AlertType.OKBtn, false);
        alert.setCustomId("tagged");

        Assert.Same(alert, BasePopup.getPopupByCustomId("tagged"));
        Assert.Same(alert, BasePopup.getPopupByPath(PopupPath.Alert));
        Assert.Null(BasePopup.getPopupByCustomId("other"));
        Assert.Null(BasePopup.getPopupByPath(PopupPath.Settings));

        // The close button takes the alert out of the open list, so its custom id no longer finds
        // anything.
        alert.closeBtn.Click();
        world.Host.RunFrames(1);
        Assert.Null(BasePopup.getPopupByCustomId("tagged"));
    }

    /// <summary>
    /// Each type switches on its own set of buttons; OnlyDesc has none of the three, which leaves
    /// the close button as the way out.
    /// </summary>
    [Theory]
    [InlineData(AlertType.OnlyDesc, false, false, false)]
    [InlineData(AlertType.OKBtn, false, false, true)]
    [InlineData(AlertType.YesNoBtn, true, true, false)]
    public void AnAlertShowsTheButtonsOfItsTypeAndAlwaysItsCloseButton(AlertType type, bool yes, bool no, bool ok)
    {
        using var world = Layers();
        var alert = AlertPopup.create()!;
        alert.show(type, false);

        Assert.Equal(yes, alert.yesBtn.Node.ActiveSelf);
        Assert.Equal(no, alert.noBtn.Node.ActiveSelf);
        Assert.Equal(ok, alert.okBtn.Node.ActiveSelf);
        Assert.True(alert.closeBtn.Node.ActiveSelf);
    }

    [Fact]
    public void AnAnswerClosesTheAlertFirstAndCallersHandlersStillSeeIt()
    {
        using var world = Layers();
        var alert = AlertPopup.create()!;
        alert.show(AlertType.YesNoBtn, false);
        var seen = new List<string>();
        // This handler is added after the alert's own, so it runs second: the alert has already
        // left the list, but its node lives until the frame ends and can still be read.
        alert.yesBtn.OnClick += () => seen.Add("open: " + BasePopup.popups.Contains(alert) + ", alive: " + !alert.IsDestroyed);

        world.Tap(alert.yesBtn.Node);
        Assert.Equal("open: False, alive: True", Assert.Single(seen));
        Assert.True(alert.IsDestroyed);
        Assert.Empty(BasePopup.popups);
    }

    /// <summary>
    /// Positions count from the layer's top left corner with y going down as negative. A 300 by 200
    /// popover in a 1080 by 1920 layer may therefore have x from 0 to 780 and y from -1720 to 0,
    /// and each axis is clamped by itself: (-50, 40) becomes (0, 0).
    /// </summary>
    [Theory]
    [InlineData(100, -100, 100, -100)]
    [InlineData(900, -100, 780, -100)]
    [InlineData(100, -1800, 100, -1720)]
    [InlineData(-50, 40, 0, 0)]
    [InlineData(2000, -5000, 780, -1720)]
    public void APopoverIsKeptInsideItsLayer(float x, float y, float expectedX, float expectedY)
    {
        var placed = BasePopover.keepInside(new Vector2(x, y), new Vector2(300, 200), new Vector2(1080, 1920));
        Assert.Equal(new Vector2(expectedX, expectedY), placed);
    }

    [Fact]
    public void APopoverClosesOnAPressOutsideItNotInside()
    {
        using var world = Layers();
        var popover = BasePopover.create(PopoverType.Lang)!;
        // World point (100, 1800): 100 right of the layer's left edge, 120 below its top.
        popover.show(new Vector2(100, 1800));
        world.Host.RunFrames(1);
        Assert.Equal(new Vector2(100, -120), popover.Node.LocalPosition);
        // A value outside the enum gives null and no exception.
        Assert.Null(BasePopover.create((PopoverType)7));

        // This point is 150 right of and 100 below the popover's corner, so the press falls inside
        // it.
        world.Scene.Input.QueueDown(new Vector2(250, 1700));
        world.Host.RunFrames(2);
        world.Scene.Input.QueueUp(new Vector2(250, 1700));
        world.Host.RunFrames(1);
        Assert.True(popover.isShown);

        world.Scene.Input.QueueDown(new Vector2(800, 400));
        // The finger is still down: the press itself closes the popover, without waiting for the
        // release.
        world.Host.RunFrames(2);
        Assert.True(popover.IsDestroyed);
        Assert.Empty(BasePopover.shown);
    }
}
