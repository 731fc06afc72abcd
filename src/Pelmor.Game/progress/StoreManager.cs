using Pelmor.Platform.Logging;

namespace Pelmor.Game.Progress;

/// <summary>
/// The catalogue of jerseys and stadiums and the team level each needs. Owned items are the
/// game state's inventory; the chosen ones are the team record's jersey and stadium ids.
/// </summary>
public sealed class StoreManager
{
    private static StoreManager? _instance;
    public static StoreManager instance => _instance ??= new StoreManager();

    public List<JerseyData> jerseyDataList = [];
    public List<StadData> stadDataList = [];

    /// <summary>Fills the catalogue; called once at start-up after the state is loaded.</summary>
    public void init()
    {
        Log.Debug("StoreManager init");
        jerseyDataList =
        [
            Item<JerseyData>(0, "Jersey0", level: 0, share: false, login: false),
            Item<JerseyData>(1, "Jersey1", level: 0, share: false, login: false),
            Item<JerseyData>(2, "Jersey2", level: 0, share: true, login: false),
            Item<JerseyData>(3, "Jersey3", level: 0, share: false, login: true),
            Item<JerseyData>(4, "Jersey4", level: 4, share: true, login: false),
            Item<JerseyData>(5, "Jersey5", level: 6, share: true, login: false),
            Item<JerseyData>(6, "Jersey6", level: 8, share: false, login: true),
            Item<JerseyData>(7, "Jersey7", level: 12, share: true, login: false),
            Item<JerseyData>(8, "Jersey8", level: 16, share: true, login: false),
            Item<JerseyData>(9, "Jersey9", level: 20, share: true, login: false),
        ];
        stadDataList =
        [
            Item<StadData>(1001, "Stad0", level: 0, share: false, login: false),
            Item<StadData>(1002, "Stad1", level: 0, share: true, login: false),
            Item<StadData>(1003, "Stad2", level: 6, share: false, login: true),
            Item<StadData>(1004, "Stad3", level: 8, share: true, login: false),
        ];
    }

    /// <summary>The item with that id (stadiums searched first), or null.</summary>
    public GameItem? getGameItemById(int id) =>
        (GameItem?)stadDataList.Find(s => s.id == id) ?? jerseyDataList.Find(j => j.id == id);

    /// <summary>How many items the team's level already allows; ownership, shares and logins do not count.</summary>
    public int getUnlockedItemCount()
    {
        var count = 0;
        foreach (var jersey in jerseyDataList) if (Meets(jersey)) count++;
        foreach (var stad in stadDataList) if (Meets(stad)) count++;
        return count;
    }

    private static bool Meets(GameItem item) => item.require == null || RequirementData.RequirementControl(item.require, false);

    private static T Item<T>(int id, string assetName, int level, bool share, bool login) where T : GameItem, new() => new()
    {
        id = id,
        assetName = assetName,
        require = RequirementData.CreateRequirement(level),
        needSocialShare = share,
        needFBLogin = login,
    };

    /// <summary>Forgets the instance (a new run, tests).</summary>
    internal static void reset() => _instance = null;
}
