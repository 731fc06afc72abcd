using System.Globalization;
using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The team editor: the team's, manager's and stadium's names, and the jerseys and stadiums of
/// the catalogue, each under a lock until it is owned. Unlocking is direct, or waits for a
/// Facebook share or login. Every change is saved at once.
/// </summary>
public sealed class TeamScreen : BaseScreen, IItemListHandler
{
    public const int JerseyListId = 0;
    public const int StadListId = 1;

    public Button backBtn = null!;
    public Button readyBtn = null!;
    /// <summary>Template paths of the two kinds of list entry.</summary>
    public string jerseyItemSample = TeamItemTemplate.JerseyPath;
    public string stadItemSample = TeamItemTemplate.StadPath;
    public ItemList jerseyList = null!;
    public ItemList stadList = null!;
    public InputField managerTxt = null!;
    public InputField teamTxt = null!;
    public InputField stadTxt = null!;

    /// <summary>The item whose unlock waits for a share or a login, and its entry.</summary>
    public GameItem? waitingItemData;
    public TeamItemEntry? waitingItem;

    // A login first logs out, and both the logout and the new profile redraw the current screen,
    // which builds a new team screen: the item waiting for that login (or share) carries over to
    // it, in the same scene, until it is unlocked or the player leaves the screen.
    private static (Pelmor.Platform.Scene.Scene scene, GameItem item)? _waitingAcrossRedraw;

    public TeamInfoData teamInfo = new();

    // One selected jersey and one selected stadium at a time.
    private readonly ToggleGroup _jerseyGroup = new();
    private readonly ToggleGroup _stadGroup = new();
    private FacebookConnector? _facebook;
    /// <summary>The names as this screen put them in its fields, to tell the player's typing from the record's changes.</summary>
    private (string manager, string team, string stad) _shown = ("", "", "");

    public override void show()
    {
        if (isBusy) return;
        base.show();
        teamInfo = GameStateUtil.gameState.teamInfo;

        if (_waitingAcrossRedraw is { } carried) waitingItemData = carried.scene == Scene ? carried.item : null;
        if (waitingItemData == null) _waitingAcrossRedraw = null;

        backBtn.OnClick += () =>
        {
            _waitingAcrossRedraw = null;
            AnalyticsManager.ScreenButtonLog("back");
            save();
            ScreenManager.showScreen(ScreenPath.Main);
        };
        readyBtn.OnClick += () =>
        {
            _waitingAcrossRedraw = null;
            AnalyticsManager.ScreenButtonLog("readyBtn");
            save();
            ScreenManager.showScreen(ScreenPath.Lobby);
        };

        _facebook = ServerConnector.instance?.facebook;
        if (_facebook != null)
        {
            _facebook.onFacebookShare += onFacebookShare;
            _facebook.onFacebookStateChanged += onFacebookStateChange;
        }

        managerTxt.SetValueWithoutNotify(TeamNameRules.clean(teamInfo.managerName));
        stadTxt.SetValueWithoutNotify(TeamNameRules.clean(teamInfo.stadName));
        teamTxt.SetValueWithoutNotify(TeamNameRules.clean(teamInfo.teamName));
        _shown = (managerTxt.Value, teamTxt.Value, stadTxt.Value);
        // A finished edit is saved at once, not only when the screen is left.
        foreach (var field in new[] { managerTxt, teamTxt, stadTxt }) field.OnEndEdit += onNameEdited;

        var store = StoreManager.instance;
        fillList(jerseyList, JerseyListId, store.jerseyDataList.Count, TeamItemTemplate.JerseyCell.X);
        fillList(stadList, StadListId, store.stadDataList.Count, TeamItemTemplate.StadCell.X);
    }

    private void fillList(ItemList list, int id, int count, float cellWidth)
    {
        list.id = id;
        list.colmCount = Math.Max(1, count);
        list.listDelegate = this;
        list.fixedItemSize = new System.Numerics.Vector2(cellWidth, 0);
        list.showItems(0, -1);
    }

    protected override void Start() => GameManager.playMenuMusic();

    // ---- the lists ----

    public int getListItemCount(int listId) =>
        listId == JerseyListId ? StoreManager.instance.jerseyDataList.Count : StoreManager.instance.stadDataList.Count;

    public Node getListItem(int listId, int index)
    {
        var isJersey = listId == JerseyListId;
        var store = StoreManager.instance;
        GameItem item = isJersey ? store.jerseyDataList[index] : store.stadDataList[index];
        var list = isJersey ? jerseyList : stadList;

        var node = Scene.Resources.Instantiate(isJersey ? jerseyItemSample : stadItemSample, list.Node)!;
        var entry = node.GetComponent<TeamItemEntry>()!;
        entry.item = item;
        var sprite = Scene.Resources.LoadSprite((isJersey ? "jersey/" : "stad/thum/") + item.assetName);
        if (sprite != null)
        {
            entry.picture.Sprite = sprite;
            entry.picture.Color = Color.White;
        }

        entry.toggle.Group = isJersey ? _jerseyGroup : _stadGroup;
        entry.toggle.OnValueChanged += isOn =>
        {
            if (isOn) onItemSelected(item, isJersey);
        };
        node.SetActive(true);

        // The handler is already attached, so the current item's selection is reported and saved again.
        if (item.id == (isJersey ? teamInfo.jerseyId : teamInfo.stadId)) entry.toggle.IsOn = true;

        lockControl(item, entry);
        return node;
    }

    private void onItemSelected(GameItem item, bool isJersey)
    {
        AnalyticsManager.TeamItemSelect(item.id);
        if (isJersey) teamInfo.jerseyId = item.id;
        else teamInfo.stadId = item.id;
        save();
        Log.Debug((isJersey ? "TeamScreen JerseyId: " : "TeamScreen StadId: ") + item.id.ToString(CultureInfo.InvariantCulture));
    }

    // ---- locks ----

    /// <summary>The longest padlock text: a two-digit level, its digits the widest.</summary>
    private static string PadlockWidestText => "LEVEL_SHORT".Translate("88");

    /// <summary>Sets up an entry's overlay: gone when owned, an open padlock once the level allows it, closed before.</summary>
    public void lockControl(GameItem gameItemData, TeamItemEntry item)
    {
        item.lockImg.RemoveAllListeners();
        if (GameStateUtil.isInInventory(gameItemData))
        {
            item.lockImg.Node.SetActive(false);
            return;
        }
        item.lockImg.Node.SetActive(true);
        var require = gameItemData.require ?? RequirementData.CreateRequirement(0);
        var reachable = RequirementData.RequirementControl(require, false);
        item.lockIcon.SetActive(!reachable);
        item.unlockIcon.SetActive(reachable);
        item.levelTxt.Value = reachable ? "" : "LEVEL_SHORT".Translate(require.level.ToString(CultureInfo.InvariantCulture));
        // Every padlock in the size the longest level text fits, so "Level 12" is not smaller than "Level 8".
        if (item.levelTxt.Node.GetComponent<FitText>() is { } fit)
        {
            fit.maxFontSize = FitText.FitSize(PadlockWidestText, item.levelTxt.Node.Size, Ui.SmallSize, fit.minFontSize, false,
                item.levelTxt.Bold, Scene.Services.TextMeasurer);
            fit.Refit();
        }
        // The overlay stays over the toggle until the item is owned.
        item.lockImg.OnClick += () => onLockTapped(gameItemData, item);
    }

    private void onLockTapped(GameItem gameItemData, TeamItemEntry item)
    {
        if (!RequirementData.RequirementControl(gameItemData.require ?? RequirementData.CreateRequirement(0), true)) return;

        if (gameItemData.needSocialShare)
        {
            waitingItemData = gameItemData;
            waitingItem = item;
            _waitingAcrossRedraw = (Scene, gameItemData);
            offer("SHARE_GET_FREE", () => facebookOrWarn()?.share(2));
            return;
        }
        if (!gameItemData.needFBLogin || !string.IsNullOrEmpty(GameStateUtil.gameState.user.fbId))
        {
            addItemToInventory(gameItemData, item);
            return;
        }
        waitingItemData = gameItemData;
        waitingItem = item;
        _waitingAcrossRedraw = (Scene, gameItemData);
        offer("LOGIN_GET_FREE", () => facebookOrWarn()?.login());
    }

    private static void offer(string descKey, Action onYes)
    {
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.YesNoBtn, true);
        AlertPopup.relabel(alert.yesBtn, "YES_DO");
        AlertPopup.relabel(alert.noBtn, "NO_THANKS");
        alert.setDesc(descKey.Translate());
        alert.yesBtn.OnClick += onYes;
    }

    private FacebookConnector? facebookOrWarn()
    {
        if (_facebook == null) Log.Warning("TeamScreen:: no Facebook connector, the item stays locked");
        return _facebook;
    }

    /// <summary>Owns and selects an item; its overlay goes and the sparkle shows.</summary>
    public void addItemToInventory(GameItem itemData, TeamItemEntry item)
    {
        item.toggle.IsOn = true;
        GameStateUtil.addToInventory(itemData);
        lockControl(itemData, item);
        item.playUnlockEffect();
    }

    /// <summary>A waiting entry that is gone (the list was rebuilt) unlocks nothing.</summary>
    private bool takeWaiting(out GameItem data, out TeamItemEntry entry)
    {
        data = waitingItemData!;
        entry = null!;
        if (waitingItemData == null || IsDestroyed) return false;
        var found = waitingItem is { IsDestroyed: false } ? waitingItem : entryOf(waitingItemData);
        if (found == null) return false;
        entry = found;
        waitingItemData = null;
        waitingItem = null;
        _waitingAcrossRedraw = null;
        return true;
    }

    /// <summary>The list entry now showing a catalogue item (the lists are rebuilt with the screen).</summary>
    private TeamItemEntry? entryOf(GameItem item)
    {
        var store = StoreManager.instance;
        var index = store.jerseyDataList.IndexOf(item as JerseyData ?? new JerseyData());
        var list = jerseyList;
        if (index < 0)
        {
            index = store.stadDataList.IndexOf(item as StadData ?? new StadData());
            list = stadList;
        }
        return index < 0 ? null : list.getItemByIndex(index)?.GetComponent<TeamItemEntry>();
    }

    public void onFacebookShare()
    {
        if (!takeWaiting(out var data, out var entry)) return;
        addItemToInventory(data, entry);
        AnalyticsManager.FacebookShare("item_" + data.id.ToString(CultureInfo.InvariantCulture));
    }

    public void onFacebookStateChange()
    {
        if (_facebook == null || !_facebook.isFBLoggedIn()) return;
        if (!takeWaiting(out var data, out var entry)) return;
        addItemToInventory(data, entry);
        AnalyticsManager.FacebookLogin("item_" + data.id.ToString(CultureInfo.InvariantCulture));
    }

    // ---- names ----

    private void onNameEdited(string _) => save();

    /// <summary>Copies the three names into the team record and saves. An empty name keeps the stored one.</summary>
    public void save()
    {
        teamInfo.managerName = acceptName(managerTxt, teamInfo.managerName, "Manager");
        teamInfo.teamName = acceptName(teamTxt, teamInfo.teamName, "Guest Team");
        teamInfo.stadName = acceptName(stadTxt, teamInfo.stadName, "Stad");
        _shown = (managerTxt.Value, teamTxt.Value, stadTxt.Value);
        GameStateUtil.saveGameState();
    }

    /// <summary>
    /// Saves only the names the player typed over: a login's profile may have written the
    /// manager's name into the record since this screen filled its field, and the old text must
    /// not win over it.
    /// </summary>
    private void saveTypedNames()
    {
        if (managerTxt.Value != _shown.manager) teamInfo.managerName = acceptName(managerTxt, teamInfo.managerName, "Manager");
        if (teamTxt.Value != _shown.team) teamInfo.teamName = acceptName(teamTxt, teamInfo.teamName, "Guest Team");
        if (stadTxt.Value != _shown.stad) teamInfo.stadName = acceptName(stadTxt, teamInfo.stadName, "Stad");
        _shown = (managerTxt.Value, teamTxt.Value, stadTxt.Value);
        GameStateUtil.saveGameState();
    }

    private static string acceptName(InputField field, string current, string fallback)
    {
        var name = TeamNameRules.accept(field.Value, current, fallback);
        // The field shows what was kept, so an emptied field gets its name back.
        if (field.Value != name) field.SetValueWithoutNotify(name);
        return name;
    }

    private bool namesEdited() => managerTxt.Value != _shown.manager || teamTxt.Value != _shown.team || stadTxt.Value != _shown.stad;

    public override bool onBackPressed()
    {
        backBtn.Click();
        return true;
    }

    protected override void OnDestroy()
    {
        // Rebuilt under the user's fingers (a login refreshes the screen): typed names are kept,
        // but only into the state this screen was showing.
        if (GameStateUtil.gameState.teamInfo == teamInfo && namesEdited()) saveTypedNames();
        if (_facebook != null)
        {
            _facebook.onFacebookShare -= onFacebookShare;
            _facebook.onFacebookStateChanged -= onFacebookStateChange;
        }
        backBtn?.RemoveAllListeners();
        readyBtn?.RemoveAllListeners();
        foreach (var field in new[] { managerTxt, teamTxt, stadTxt })
            if (field != null) field.OnEndEdit -= onNameEdited;
        waitingItemData = null;
        waitingItem = null;
        base.OnDestroy();
    }
}
