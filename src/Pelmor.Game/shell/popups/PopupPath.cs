/*
 * Holds the template paths that BasePopup.createPopup instantiates and stores on the popup, where
 * getPopupByPath later compares them.
 */
namespace Pelmor.Game.Shell;

/// <summary>Template paths of the popups.</summary>
public static class PopupPath
{
    public const string Alert = "view/AlertPopup";
    public const string Settings = "view/SettingsPopup";
    public const string CupSelection = "view/CupSelectionPopup";
    public const string UserStats = "view/UserStatsPopup";
    public const string SocialLogin = "view/SocialLoginPopup";
}
