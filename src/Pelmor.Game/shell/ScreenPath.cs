/*
 * Holds the keys under which ShellTemplates and MenuTemplates register screen builders, and which
 * ScreenManager.showScreen takes to find them.
 */
namespace Pelmor.Game.Shell;

/// <summary>Template paths of the full screens.</summary>
public static class ScreenPath
{
    public const string Main = "view/MainScreen";
    public const string Lobby = "view/LobbyScreen";
    public const string Match = "view/MatchScreen";
    public const string Team = "view/TeamScreen";
    public const string Cup = "view/CupScreen";
}
