/*
 * Ties template paths to the static methods that build them, so a screen or popup can be asked for
 * by path alone. ShellTemplates covers the main, lobby and match screens and the alert, and does
 * not call this class.
 */
using Pelmor.Platform.Content;

namespace Pelmor.Game.Shell;

/// <summary>Registers the builders of the team and cup screens, their popups and the language popover.</summary>
public static class MenuTemplates
{
    /// <summary>
    /// Run this before showing the team or cup screen: with a screen container set,
    /// ScreenManager.showScreen logs a warning and returns false for a path without a template.
    /// </summary>
    public static void Register(Resources resources)
    {
        resources.RegisterTemplate(ScreenPath.Team, TeamScreenTemplate.Build);
        resources.RegisterTemplate(TeamItemTemplate.JerseyPath, TeamItemTemplate.BuildJersey);
        resources.RegisterTemplate(TeamItemTemplate.StadPath, TeamItemTemplate.BuildStad);
        resources.RegisterTemplate(ScreenPath.Cup, CupScreenTemplate.Build);
        resources.RegisterTemplate(CupScreenTemplate.RivalPath, CupScreenTemplate.BuildRival);
        resources.RegisterTemplate(PopupPath.CupSelection, CupSelectionPopupTemplate.Build);
        resources.RegisterTemplate(PopupPath.Settings, SettingsPopupTemplate.Build);
        resources.RegisterTemplate(PopupPath.SocialLogin, SocialLoginPopupTemplate.Build);
        resources.RegisterTemplate(PopupPath.UserStats, UserStatsPopupTemplate.Build);
        resources.RegisterTemplate(BasePopover.LangPath, LangPopoverTemplate.Build);
        resources.RegisterTemplate(LangPopoverTemplate.ItemPath, LangPopoverTemplate.BuildItem);
    }
}
