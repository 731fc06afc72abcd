using System.Globalization;
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Physics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// The screen a match is played on: stadium, goals, pitch with its spots and players, the ball,
/// and the heads-up display with both scores, the clock, leave and (offline) pause. Match
/// components find the ball and the pitch here, through the current screen.
/// </summary>
public sealed partial class MatchScreen : BaseScreen
{
    private TeamInfoData _teamInfo = new();

    /// <summary>The match on show; the match hands it over before showing the screen.</summary>
    public MatchContext? context { get; internal set; }
    private Match.Match? _match;
    private int _shownSeconds = -1;

    public Text myScoreTxt { get; private set; } = null!;
    public Text rivalScoreTxt { get; private set; } = null!;
    public Text timeTxt { get; private set; } = null!;
    /// <summary>Names, jerseys, scores and the clock across the top.</summary>
    public MatchBar matchBar { get; private set; } = null!;
    public Button leaveBtn { get; private set; } = null!;
    public Button pauseBtn { get; private set; } = null!;
    public Node playersContainer { get; private set; } = null!;
    /// <summary>Under the players: the dotted paths of the user's players.</summary>
    public Node pathLayer { get; private set; } = null!;
    public Node Hud { get; private set; } = null!;
    public Ball ball { get; private set; } = null!;
    public Pitch pitch { get; private set; } = null!;
    public Image stadImg { get; private set; } = null!;
    /// <summary>Asset name of the stadium on show.</summary>
    public string stadAssetName { get; private set; } = MatchItems.DefaultStadAsset;
    public Node goalPostTop { get; private set; } = null!;
    public Node goalPostBottom { get; private set; } = null!;
    public PowerBar powerBar { get; private set; } = null!;
    public LineRenderer fingerTrail { get; private set; } = null!;
    public MatchResultPanel matchResultPanel { get; private set; } = null!;
    public CupWinPanel cupWinPanel { get; private set; } = null!;
    public ReadyCounterPanel readyCounterPanel { get; private set; } = null!;
    public LevelPanel levelPanel { get; private set; } = null!;
    /// <summary>The end panel shown when the match is over: the result, or the cup won.</summary>
    public Node resultPanel => _shownResult ?? matchResultPanel.Node;
    private Node? _shownResult;

    public override void show()
    {
        base.show();
        BaseScreen.background?.SetActive(false);
        var ctx = context!;
        _teamInfo = ctx.progress.myTeamInfo;
        _match = ctx.match;
        leaveBtn.OnClick += onLeaveClicked;
        pauseBtn.OnClick += onPauseClicked;
        pauseBtn.Node.SetActive(ctx.net.isSingleUser);
        pitch.init(ctx);
        ball.init(ctx);
        levelPanel.ready();
    }

    protected override void Start() => GameManager.playCrowd();

    /// <summary>Both sides' players exist: show the hosting device's stadium.</summary>
    public void ready()
    {
        var net = context?.net;
        _match = context?.match;
        var stadId = net == null || net.isServer || net.isSingleUser
            ? _teamInfo.stadId
            : _match?.getMyRival().info.stadId ?? _teamInfo.stadId;
        stadAssetName = MatchItems.stadAssetName(stadId);
        var sprite = Scene.Resources.LoadSprite(MatchItems.StadFolder + stadAssetName);
        stadImg.Sprite = sprite;
        stadImg.Color = sprite != null ? Color.White : GrassColor;
        if (_match != null) matchBar.showTeams(_match.getMyTeam().info, _match.getMyRival().info, _match.getMyTeam().isTeamA);
        updateScoreInfo();
    }

    /// <summary>The view of the simulation: every player's node stands where its last two steps put it.</summary>
    protected override void Update()
    {
        if (_match == null) return;
        var players = _match.playerList;
        for (var i = 0; i < players.Count; i++) players[i].Node.LocalPosition = players[i].drawPosition;
    }

    protected override void FixedUpdate()
    {
        if (_match == null) return;
        var seconds = (int)_match.remainingTime;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        matchBar.showSeconds(seconds, NumberText(seconds));
    }

    public void updateScoreInfo()
    {
        if (_match == null) return;
        var myIsA = _match.getMyTeam().isTeamA;
        myScoreTxt.Value = NumberText(_match.getScore(myIsA));
        rivalScoreTxt.Value = NumberText(_match.getScore(!myIsA));
    }

    public void onMatchStateChanged(MatchStateEnum newState)
    {
        switch (newState)
        {
            case MatchStateEnum.STARTING:
                readyCounterPanel.show(false);
                break;
            case MatchStateEnum.GOAL:
                context?.playSound(MatchSounds.FansGoal);
                RippleNet(ball.position.Y > PitchLayout.PitchSize.Y / 2 ? goalPostTop : goalPostBottom);
                readyCounterPanel.show(true);
                updateScoreInfo();
                break;
            case MatchStateEnum.READY_TO_PLAY:
                updateScoreInfo();
                break;
            case MatchStateEnum.OVER:
                showResult();
                _shownSeconds = 0;
                matchBar.showSeconds(0, "0");
                break;
        }
    }

    /// <summary>The end of the match: the result, or the cup won with its last rival beaten.</summary>
    public void showResult()
    {
        var cupWon = (context?.net.isSingleUser ?? true) && (context?.progress ?? MatchProgress.current).isActiveCupWon;
        if (cupWon)
        {
            _shownResult = cupWinPanel.Node;
            cupWinPanel.activate();
        }
        else
        {
            _shownResult = matchResultPanel.Node;
            matchResultPanel.activate();
        }
        levelPanel.show();
    }

    /// <summary>
    /// The net the ball went into shakes: a few quick, dying swells of the goal's picture (only the
    /// picture: the net's colliders are the simulation's and stay where they are).
    /// </summary>
    private void RippleNet(Node goalPost)
    {
        if (goalPost.Find(GoalFrameName) is not Node goal) return;
        var tweens = Scene.Tweens;
        tweens.KillTarget(goal);
        var t = 0f;
        tweens.To(() => t, v =>
        {
            t = v;
            var swell = MathF.Sin(v * MathF.PI * 6f) * (1f - v);
            goal.LocalScale = new Vector2(1f + swell * 0.05f, 1f + swell * 0.12f);
        }, 1f, NetRippleSeconds, goal).OnComplete(() => goal.LocalScale = Vector2.One);
    }

    public const float NetRippleSeconds = 0.9f;

    public override bool onBackPressed()
    {
        // A replay is left at once: there is nothing to lose.
        if (context?.match.recorder.isReplay == true)
        {
            Scene.Services.Device.Quit();
            return true;
        }
        // Over: nothing is left to ask about; back is the end panel's way home.
        if (_shownResult is { ActiveSelf: true } shown)
        {
            if (shown == cupWinPanel.Node) cupWinPanel.leaveBtn.Click();
            else leaveFinishedMatch();
            return true;
        }
        onLeaveClicked();
        return true;
    }

    private void leaveFinishedMatch()
    {
        Log.Debug("MatchScreen back on the result");
        NetManager.instance?.dropConnAndDestroyMatch();
        if (!ScreenManager.showScreen(ScreenPath.Main)) Scene.Services.Device.Quit();
    }

    private void onLeaveClicked()
    {
        Log.Debug("MatchScreen button leave");
        AnalyticsManager.ScreenButtonLog("leave");
        var singleUser = NetManager.instance?.isSingleUser ?? true;
        if (singleUser) Time.TimeScale = 0f;
        if (BasePopup.createPopup(PopupPath.Alert) is not AlertPopup alert)
        {
            Time.TimeScale = 1f;
            return;
        }
        alert.show(AlertType.YesNoBtn, false);
        alert.descTxt.Value = MatchText.translate("SURE_LEAVE_MATCH");
        alert.yesBtn.OnClick += () =>
        {
            Time.TimeScale = 1f;
            NetManager.instance?.dropConnAndDestroyMatch();
            // A build without the menus (a match started from the command line) has nowhere to go back to.
            if (!ScreenManager.showScreen(ScreenPath.Main)) Scene.Services.Device.Quit();
        };
        alert.noBtn.OnClick += () => Time.TimeScale = 1f;
        alert.closeBtn.OnClick += () => Time.TimeScale = 1f;
    }

    private void onPauseClicked()
    {
        Log.Debug("MatchScreen button pause");
        AnalyticsManager.ScreenButtonLog("pause");
        Time.TimeScale = 0f;
        if (BasePopup.createPopup(PopupPath.Alert) is not AlertPopup alert)
        {
            Time.TimeScale = 1f;
            return;
        }
        alert.show(AlertType.OKBtn, false);
        alert.closeBtn.Node.SetActive(false);
        alert.descTxt.Value = MatchText.translate("PAUSED");
        AlertPopup.relabel(alert.okBtn, "RESUME");
        alert.okBtn.OnClick += () =>
        {
            Log.Debug("MatchScreen resume");
            Time.TimeScale = 1f;
        };
        // Back resumes, as the only button does.
        alert.backBtn = alert.okBtn;
    }

    protected override void OnDestroy()
    {
        Log.Debug("MatchScreen OnDestroy");
        leaveBtn.RemoveAllListeners();
        pauseBtn.RemoveAllListeners();
        CancelInvokes();
        if (!ball.Node.IsDestroyed) ball.Node.Destroy();
        if (!pitch.Node.IsDestroyed) pitch.Node.Destroy();
        // A match left while paused must not leave the game frozen.
        Time.TimeScale = 1f;
    }

    // Scores and the clock are small whole numbers; their texts are made once.
    private static readonly string[] Numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string NumberText(int value) =>
        value >= 0 && value < Numbers.Length ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture);
}
