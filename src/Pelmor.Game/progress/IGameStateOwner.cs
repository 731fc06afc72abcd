namespace Pelmor.Game.Progress;

/// <summary>
/// The app shell's side of progression: it owns the one live game state, knows the build and the
/// device stamped into every save, and shows the popups progression asks for. The game manager
/// installs itself as <see cref="GameStateUtil.owner"/> before loading the state.
/// </summary>
public interface IGameStateOwner
{
    /// <summary>The live state; every subsystem changes it in place and then saves.</summary>
    GameState gameState { get; set; }

    /// <summary>Version of this build, major.minor.patch.</summary>
    string GameVersion { get; }
    int GameBuild { get; }

    string deviceUniqueIdentifier { get; }

    /// <summary>System-language name of the current text language ("English", "Turkish").</summary>
    string currentSysLang { get; }

    /// <summary>The text of a key in the current language, the key itself when missing.</summary>
    string translate(string key, params string[] args);

    /// <summary>The save file is from a newer app: ask the player to update.</summary>
    void showUpdatePopup();

    /// <summary>The save file cannot be read: the undismissable "PROBLEM_OCCURED_RESTART" alert.</summary>
    void showLoadFailedAlert();

    /// <summary>An alert with an OK button and the given message.</summary>
    void showAlert(string message);

    /// <summary>The "NEW_ITEMS_UNLOCKED" alert whose yes button leads to the team screen.</summary>
    void showNewItemsUnlockedAlert();

    /// <summary>Runs a timed routine on the game manager, so it outlives the current screen.</summary>
    void startCoroutine(IEnumerator<object?> routine);
}
