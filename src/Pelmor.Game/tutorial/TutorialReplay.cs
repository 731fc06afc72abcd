using Pelmor.Game.Match;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;

namespace Pelmor.Game.Tutorial;

/// <summary>Playing the guided first match again, from the settings.</summary>
public static class TutorialReplay
{
    /// <summary>
    /// Clears the played flag (in memory: the next save writes it) and shows the lobby, which
    /// starts the lesson at once. False when the lobby could not be shown.
    /// </summary>
    public static bool replay()
    {
        Log.Debug("TutorialReplay replay");
        MatchProgress.current.isTutorialPlayed = false;
        return ScreenManager.showScreen(ScreenPath.Lobby);
    }
}
