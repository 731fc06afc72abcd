/*
 * Runs the home screen: show wires the buttons and copies the team from the game state into the
 * texts, jersey, photo and fan bar. The buttons either switch screens through ScreenManager or
 * open a popup through openPopup, which BottomMenu uses as well. The values are read once per
 * show, so a later change to the team does not appear by itself. OnDestroy removes the button
 * handlers.
 */
using System.Globalization;
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.Logging;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The home screen: the player's team (name, manager, stadium, jersey, photo, level, fans, stars
/// and the progress to the next level) and the ways on: online play, the cups, the team editor,
/// the statistics, and through the bottom menu the settings and the social login.
/// </summary>
public sealed class MainScreen : BaseScreen
{
    public Button playBtn = null!;
    public Button playOfflineBtn = null!;
    public Button editBtn = null!;
    public Button statsBtn = null!;
    public Button testBtn = null!;
    public Text managerNameTxt = null!;
    public Text teamNameTxt = null!;
    public Text stadNameTxt = null!;
    public Text levelTxt = null!;
    public Text fansTxt = null!;
    public Text starTxt = null!;
    public Image jerseyImg = null!;
    public Image fanBar = null!;
    public Photo photo = null!;
    public TeamInfoData teamInfo = new();

    public override void show()
    {
        // Leaves before a handler is added, so a call made while the screen is busy does not
        // subscribe the buttons again.
        if (isBusy) return;
        base.show();
        // Ends any cup in progress on screen: CupScreen takes its ladder from this value and
        // builds none while it is null.
        CupManager.instance.activeCupData = null;
        teamInfo = GameStateUtil.gameState.teamInfo;

        playBtn.OnClick += () =>
        {
            GameManager.playButtonClick();
            AnalyticsManager.ScreenButtonLog("versus");
            ScreenManager.showScreen(ScreenPath.Lobby);
        };
        playOfflineBtn.OnClick += () =>
        {
            GameManager.playButtonClick();
            AnalyticsManager.ScreenButtonLog("trophy");
            openPopup(PopupPath.CupSelection);
        };
        editBtn.OnClick += () =>
        {
            GameManager.playButtonClick();
            AnalyticsManager.ScreenButtonLog("team_edit");
            ScreenManager.showScreen(ScreenPath.Team);
        };
        statsBtn.OnClick += () =>
        {
            AnalyticsManager.ScreenButtonLog("stats");
            openPopup(PopupPath.UserStats);
        };
        testBtn.OnClick += () => LevelManager.instance.Test();

        var jersey = jerseyOf(teamInfo.jerseyId);
        var sprite = Scene.Resources.LoadSprite("jersey/" + jersey);
        // Without a sprite the picture and colour set by the layout stay. With one, white removes
        // the tint so the jersey shows its own colours.
        if (sprite != null)
        {
            jerseyImg.Sprite = sprite;
            jerseyImg.Color = Pelmor.Platform.Scene.Color.White;
        }

        teamNameTxt.Value = teamInfo.teamName;
        managerNameTxt.Value = teamInfo.managerName;
        stadNameTxt.Value = teamInfo.stadName;
        levelTxt.Value = teamInfo.level.ToString(CultureInfo.CurrentCulture) + ".";
        fansTxt.Value = teamInfo.fans.ToString(CultureInfo.InvariantCulture).ToFormatedDigit() + " \n" + "FAN".Translate();
        starTxt.Value = "x" + teamInfo.star.ToString(CultureInfo.CurrentCulture);

        photo.loadFromWeb(teamInfo.photoUrl, Config.UserImagePath);

        var bar = LevelManager.instance.getLevelBarValue(teamInfo.fans, teamInfo.level);
        // Progress is drawn by scaling the bar's width, so an X of 0.5 shows it at half length;
        // the other part of the result is not used.
        fanBar.Node.LocalScale = new Vector2(bar.X, 1);

        AnalyticsManager.UserProperties(teamInfo.jerseyId, teamInfo.stadId, teamInfo.star,
            LocalizationManager.instance.currentLocal?.title ?? "");
    }

    protected override void Start() => GameManager.playMenuMusic();

    /// <summary>The jersey picture's name: the catalogue's jersey with that id, else the first jersey.</summary>
    public static string jerseyOf(int jerseyId)
    {
        var store = StoreManager.instance;
        // An id that belongs to another kind of item, or to a jersey without an asset name, falls
        // through to the defaults below.
        if (store.getGameItemById(jerseyId) is JerseyData jersey && jersey.assetName != null) return jersey.assetName;
        // Only the first jersey is tried; if the list is empty or that jersey has no asset name,
        // the constant is used, so the result is not null.
        return store.jerseyDataList.Count > 0 && store.jerseyDataList[0].assetName != null
            ? store.jerseyDataList[0].assetName!
            : MatchItems.DefaultJerseyAsset;
    }

    /// <summary>Opens a popup, animated; one that is not part of this build only leaves a line in the log.</summary>
    public static BasePopup? openPopup(string popupPath)
    {
        var container = BasePopup.container;
        // With no container to hold a popup the call returns null and logs nothing, so callers
        // that use the result must check it.
        if (container == null) return null;
        if (!container.Scene.Resources.HasTemplate(popupPath))
        {
            Log.Warning("MainScreen openPopup:: " + popupPath + " is not available");
            return null;
        }
        var popup = BasePopup.createPopup(popupPath);
        popup?.show(true);
        return popup;
    }

    protected override void OnDestroy()
    {
        // Lists the five buttons that show subscribes to; a button added there belongs here too.
        // The null check covers a screen destroyed before its fields were set.
        foreach (var b in new[] { playBtn, playOfflineBtn, editBtn, statsBtn, testBtn }) b?.RemoveAllListeners();
        base.OnDestroy();
    }
}
