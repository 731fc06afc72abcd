using Pelmor.Platform.Logging;

namespace Pelmor.Game.Progress;

/// <summary>
/// Holds the state in memory when no game manager is installed (tools, headless runs): alerts
/// become log lines and timed routines are not run, since there is no scene to run them.
/// </summary>
public sealed class DetachedGameStateOwner : IGameStateOwner
{
    public GameState gameState { get; set; } = new();
    public string GameVersion { get; init; } = "1.0.0";
    public int GameBuild { get; init; } = 1;
    public string deviceUniqueIdentifier { get; init; } = "";
    public string currentSysLang { get; init; } = "English";

    public string translate(string key, params string[] args) => key;

    public void showUpdatePopup() => Log.Warning("DetachedGameStateOwner showUpdatePopup");
    public void showLoadFailedAlert() => Log.Warning("DetachedGameStateOwner showLoadFailedAlert");
    public void showAlert(string message) => Log.Debug("DetachedGameStateOwner showAlert " + message);
    public void showNewItemsUnlockedAlert() => Log.Debug("DetachedGameStateOwner showNewItemsUnlockedAlert");
    public void startCoroutine(IEnumerator<object?> routine) { }
}
