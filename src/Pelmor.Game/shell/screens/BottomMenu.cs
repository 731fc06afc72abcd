/*
 * Wires both buttons in Start, so that a tap first logs the button's name and then opens its popup
 * through MainScreen.openPopup, whose null result is ignored here. OnDestroy takes the listeners
 * off again and skips a button that was not assigned.
 */
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>The bar at the foot of the menu screens: settings and the social login.</summary>
public sealed class BottomMenu : Component
{
    public Button settingsBtn = null!;
    public Button socialBtn = null!;

    protected override void Start()
    {
        settingsBtn.OnClick += () =>
        {
            AnalyticsManager.ScreenButtonLog("settings");
            MainScreen.openPopup(PopupPath.Settings);
        };
        socialBtn.OnClick += () =>
        {
            AnalyticsManager.ScreenButtonLog("social");
            MainScreen.openPopup(PopupPath.SocialLogin);
        };
    }

    protected override void OnDestroy()
    {
        settingsBtn?.RemoveAllListeners();
        socialBtn?.RemoveAllListeners();
    }
}
