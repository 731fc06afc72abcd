/*
 * Passes reads and writes from the Facebook connector through to the game state that GameManager
 * holds, keeping no copy of its own. Profile values land in the user record, while manager name
 * and team photo land in the team record. No setter here calls saveGameState, so a caller that
 * wants its changes kept calls it afterwards. The remaining methods hand JSON, alerts, screen
 * refreshes and share texts to the game's own helpers.
 */
using Pelmor.Game.Progress;
using Pelmor.Game.Services;

namespace Pelmor.Game.Shell;

/// <summary>What the Facebook connector fills and calls, over the game manager's live state.</summary>
public sealed class FacebookGameState : IFacebookGameState
{
    private readonly GameManager _manager;

    public FacebookGameState(GameManager manager) { _manager = manager; }

    /// <summary>
    /// Looked up again on every access, so after resetUser or a newly loaded state the properties
    /// work on the new record instead of a stale one.
    /// </summary>
    private User user => _manager.gameState.user;

    /// <summary>
    /// A null string is stored as an empty one, here and in the other text setters.
    /// </summary>
    public string fbId { get => user.fbId; set => user.fbId = value ?? ""; }
    public string name { get => user.name; set => user.name = value ?? ""; }
    public string email { get => user.email; set => user.email = value ?? ""; }
    public string gender { get => user.gender; set => user.gender = value ?? ""; }
    public string photoUrl { get => user.photoUrl; set => user.photoUrl = value ?? ""; }
    public int ageRange { get => user.ageRange; set => user.ageRange = value; }
    public int timeZone { get => user.timeZone; set => user.timeZone = value; }
    public double lastUpdatedTime { get => user.lastUpdatedTime; set => user.lastUpdatedTime = value; }

    public string managerName { set => _manager.gameState.teamInfo.managerName = value ?? ""; }
    public string teamPhotoUrl { set => _manager.gameState.teamInfo.photoUrl = value ?? ""; }

    public void resetUser()
    {
        // The device id is stamped at the next save anyway.
        _manager.gameState.user = new User();
    }

    public string userToJson() => GameStateJson.ToJson(user);

    public void saveGameState() => _manager.saveGameState();

    public void updateCurrentScreen() => BaseScreen.updateCurrentScreen();

    public void showAlert(string textKey) => _manager.showAlert(textKey.Translate());

    public string toShortPersonName(string name) => (name ?? "").ToShortPersonName();

    /// <summary>
    /// Type 0 gives the victory text with team name and total wins, so 3 online and 4 offline wins
    /// show as "7"; any other type gives the item text with the manager's name. The title is the
    /// team name either way.
    /// </summary>
    public (string title, string text) shareTexts(int shareType)
    {
        var state = _manager.gameState;
        var team = state.teamInfo;
        var wins = (state.onlineWins + state.offlineWins).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var text = shareType == 0 ? "SHARE_PAGE_VICTORY".Translate(team.teamName, wins) : "SHARE_PAGE_ITEM".Translate(team.managerName);
        return (team.teamName, text);
    }

    public double nowUnixTimestamp() => DateTime.Now.ConvertToUnixTimestamp();
}
