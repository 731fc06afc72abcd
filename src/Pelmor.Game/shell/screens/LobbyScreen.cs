using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Where a match is prepared: the player's team, tips while a rival is searched, then the
/// rival's team. Before the tutorial has been played it starts a match against a computer team
/// at once.
/// </summary>
public sealed class LobbyScreen : BaseScreen, IRivalLobby
{
    public const float LookingFadeSeconds = 0.5f;
    public const float TeamPanelAnimSeconds = 0.6f;
    /// <summary>How far right of its place the rival's panel starts its entrance.</summary>
    public const float RivalPanelEntrance = 1100f;

    public Button backBtn = null!;
    public TeamPanel myTeamPanel = null!;
    public TeamPanel rivalTeamPanel = null!;
    public Node lookingRivalPanel = null!;
    public Text stadNameTxt = null!;
    public Node tipsPanel = null!;
    public bool isRematch;
    /// <summary>The team panels with "VS" between them.</summary>
    public Node? teamsGroup;

    public override void show()
    {
        if (isBusy) return;
        base.show();
        CupManager.instance.activeCupData = null;
        var net = NetManager.instance;
        if (net != null) net.isSingleUser = false;

        var state = GameStateUtil.gameState;
        myTeamPanel.init(state.teamInfo);
        stadNameTxt.Value = state.teamInfo.stadName;

        if (!state.isTutorialPlayed)
        {
            tipsPanel.SetActive(false);
            if (teamsGroup != null) teamsGroup.LocalPosition = new Vector2(0, 80);
            // The first match is the lesson: nothing to go back to.
            backBtn.Node.SetActive(false);
            net?.createBotMatch();
            return;
        }

        backBtn.OnClick += onBack;
        if (!isRematch) net?.searchAndJoinMatch();
    }

    protected override void Start() => GameManager.playMenuMusic();

    private void onBack()
    {
        AnalyticsManager.ScreenButtonLog("back");
        NetManager.instance?.dropConnAndDestroyMatch();
        ScreenManager.showScreen(ScreenPath.Main);
    }

    public override bool onBackPressed()
    {
        // Once the rival is known (or for the first match) there is no way back.
        if (backBtn.Node.ActiveInHierarchy) backBtn.Click();
        return true;
    }

    public void showRival(TeamInfoData rival)
    {
        backBtn.Node.SetActive(false);
        var looking = lookingRivalPanel;
        Scene.Tweens.Fade(looking, 0f, LookingFadeSeconds).OnComplete(() => looking.SetActive(false));

        rivalTeamPanel.init(rival);
        playTeamPanelAnim();

        var net = NetManager.instance;
        var isHost = net == null || net.isServer;
        stadNameTxt.Value = isHost ? GameStateUtil.gameState.teamInfo.stadName : rival.stadName;
    }

    /// <summary>The rival's panel slides in from the right and settles with a small overshoot.</summary>
    private void playTeamPanelAnim()
    {
        var panel = rivalTeamPanel.Node;
        var place = new Vector2(0, panel.LocalPosition.Y);
        panel.SetActive(true);
        panel.LocalPosition = place + new Vector2(RivalPanelEntrance, 0);
        Scene.Tweens.Move(panel, place, TeamPanelAnimSeconds).SetEase(Ease.OutBack);
    }

    protected override void OnDestroy()
    {
        backBtn?.RemoveAllListeners();
        CancelInvokes();
        base.OnDestroy();
    }
}
