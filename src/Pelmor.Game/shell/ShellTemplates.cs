using Pelmor.Platform.Content;

namespace Pelmor.Game.Shell;

/// <summary>Registers the builders of the shell's screens and popups under their template paths.</summary>
public static class ShellTemplates
{
    public static void Register(Resources resources)
    {
        RegisterForMatch(resources);
        resources.RegisterTemplate(ScreenPath.Main, MainScreenTemplate.Build);
        resources.RegisterTemplate(ScreenPath.Lobby, LobbyScreenTemplate.Build);
    }

    /// <summary>Only what a match needs: its screen and the alert (a match started without the menus).</summary>
    public static void RegisterForMatch(Resources resources)
    {
        resources.RegisterTemplate(PopupPath.Alert, AlertPopupTemplate.Build);
        resources.RegisterTemplate(ScreenPath.Match, Hud.MatchScreen.Build);
    }
}
