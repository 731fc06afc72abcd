using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The phone's back button, which is Escape here: the newest popover or popup closes first; a
/// screen with a way back takes it (the match asks before leaving); any other screen leads to the
/// main screen, and the main screen asks before quitting.
/// </summary>
public static class BackKey
{
    public const string BackAlertId = "android_back_button_alert";
    /// <summary>The leave question ("Are you sure to leave?"), in the player's language.</summary>
    public const string BackAlertKey = "SURE_TO_LEAVE";

    public static void press(Scene scene)
    {
        scene.Input.Consume(Key.Escape);
        // While the leave question is open, back does nothing more.
        if (getBackAlert() != null) return;
        if (BasePopover.shown.Count > 0)
        {
            BasePopover.shown[^1].close();
            return;
        }
        var top = BasePopup.topPopup;
        if (top != null)
        {
            top.onBackPressed();
            return;
        }
        if (BaseScreen.isTransitionRunning) return;
        var screen = BaseScreen.currentScreen;
        if (screen == null) return;
        if (screen.path == ScreenPath.Main)
        {
            showBackAlert(scene);
            return;
        }
        if (!screen.onBackPressed()) ScreenManager.showScreen(ScreenPath.Main);
    }

    public static BasePopup? getBackAlert() => BasePopup.getPopupByCustomId(BackAlertId);

    /// <summary>The leave question; yes quits the game (the desktop's way of sending the app away).</summary>
    public static void showBackAlert(Scene scene)
    {
        if (getBackAlert() != null) return;
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.YesNoBtn, false);
        alert.setDesc(BackAlertKey.Translate());
        alert.setCustomId(BackAlertId);
        alert.yesBtn.OnClick += () => scene.Services.Device.Quit();
    }
}
