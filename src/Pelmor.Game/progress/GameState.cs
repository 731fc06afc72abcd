using Pelmor.Game.Match;

namespace Pelmor.Game.Progress;

/// <summary>
/// All of the player's persistent progress, saved whole as one encrypted file. Field order is the
/// order of its JSON form; never reorder or rename a field, older files must keep loading.
/// </summary>
[Serializable]
public sealed class GameState
{
    /// <summary>Version (major.minor.patch) of the app that last saved.</summary>
    public string gameVersion = "";
    public int gameBuild;
    public bool isTutorialPlayed;
    /// <summary>System-language name of the chosen text language ("English", "Turkish").</summary>
    public string sysLang = "";
    public int onlineWins;
    public int onlineGoals;
    public int onlineMatchCount;
    public int offlineWins;
    public int offlineGoals;
    public int offlineMatchCount;
    /// <summary>Ids of owned items; jerseys 0 and 1 and stadium 1001 come with a new team.</summary>
    public List<int> inventory = [0, 1, 1001];
    public TeamInfoData teamInfo = new();
    public User user = new();
    /// <summary>The three cups in the order domestic, international, champions.</summary>
    public List<CupState> cupStates = [];
}
