using System.Globalization;
using System.Numerics;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Tutorial;

/// <summary>
/// The guided first match. Placed in every match screen, it acts only while the tutorial has not
/// been played: it freezes the clock, takes the rival off the pitch and plays the lessons one
/// after another; then the rival comes on and the user plays until their side has two goals,
/// which marks the tutorial as played (saved at once) and ends the match a second later.
/// </summary>
public sealed class TutorialController : Component
{
    public const float StartDelaySeconds = 1f;
    public const float StartAlertDelaySeconds = 4f;
    /// <summary>Goals of the user's side that end the tutorial, counting the shooting lesson's.</summary>
    public const int GoalsToFinish = 2;
    public const float EndCountdownSeconds = 1f;
    /// <summary>The praise appears this far below the lesson's point, grows, holds and shrinks.</summary>
    public const float GreatEffectDrop = 50f;
    public const float GreatGrowSeconds = 0.5f;
    public const float GreatHoldSeconds = 1f;

    public static TutorialController? instance { get; private set; }

    public List<TutorialStep> tutorialStepList { get; } = new();
    public int currentStepIndex { get; private set; }
    public Node finger = null!;
    public FingerAnimator fingerAnim = null!;
    public Text descTxt = null!;
    public Node descTrans = null!;
    public Node greatEffect = null!;
    public TutorialBackdrop tutorialBack = null!;

    private Team? _myTeam;
    private Team? _rivalTeam;
    private MatchScreen? _matchScreen;
    private bool _freePlay;
    private bool _running;

    public MatchScreen? matchScreen => _matchScreen;
    public bool isFreePlay => _freePlay;
    /// <summary>The lessons or the free play are under way.</summary>
    public bool isRunning => _running;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed && instance.Node.ActiveInHierarchy && instance.Scene == Scene)
        {
            // Only the controller goes: its lessons stay hidden and inert with the screen.
            DestroySelf();
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (MatchProgress.current.isTutorialPlayed) return;
        // The lesson holds and hides a computer rival; an online rival cannot be held.
        var net = NetManager.instance;
        if (net is { isSingleUser: false }) return;
        Log.Debug("TutorialController Start");
        _matchScreen = Node.GetComponentInParent<MatchScreen>();
        var match = net?.match;
        if (_matchScreen == null || match == null || match.teamA == null)
        {
            Log.Warning("TutorialController Start:: no match to teach with");
            return;
        }
        _myTeam = match.getMyTeam();
        _rivalTeam = match.getMyRival();
        _running = true;

        // The backdrop covers the whole screen, centred on it.
        var back = tutorialBack.Node;
        var data = _matchScreen.Node.getTransformData();
        data.anchorMin = data.anchorMax = new Vector2(0.5f, 0.5f);
        var centre = _matchScreen.Node.LocalToWorld(_matchScreen.Node.Size / 2);
        data.anchoredPosition = back.Parent != null ? back.Parent.WorldToLocal(centre) : centre;
        data.localScale = Vector3.One;
        data.localRotation = Quaternion.Identity;
        back.setTransformData(data);

        foreach (var step in tutorialStepList) step.Node.SetActive(false);

        foreach (var p in _rivalTeam.players)
        {
            p.disableMoving = true;
            p.disableBallCapture = true;
            p.Node.SetActive(false);
        }
        foreach (var p in _myTeam.players)
        {
            p.disableShooting = true;
            p.disablePass = true;
        }

        // The clock must never end a lesson.
        match.remainingTime = float.MaxValue;
        _matchScreen.timeTxt.Node.SetActive(false);
        _matchScreen.pitch.Enabled = false;
        showBall(false);
        showGoalPosts(false);

        StartTutorial();
    }

    /// <summary>A second in, the first lesson and the two welcome messages.</summary>
    public void StartTutorial()
    {
        Invoke(() =>
        {
            showStep(0);
            var teach = openAlert("TUTORIAL_TEACH", animated: false);
            if (teach == null) return;
            teach.okBtn.OnClick += () => openAlert("TUTORIAL_START", animated: true);
        }, StartDelaySeconds);
    }

    /// <summary>The running lesson is passed: the next one, or free play after the last.</summary>
    public void tutorialStepComplete()
    {
        Log.Debug("TutorialController tutorialStepComplete " + currentStepIndex.ToString(CultureInfo.InvariantCulture));
        if (currentStepIndex < tutorialStepList.Count) tutorialStepList[currentStepIndex].Node.SetActive(false);
        AnalyticsManager.TutorialProgress(currentStepIndex, false);
        currentStepIndex++;

        if (currentStepIndex < tutorialStepList.Count)
        {
            showStep(currentStepIndex);
            if (currentStepIndex == TutorialLessons.PassingStartIndex) openAlert("TUTORIAL_PASS", animated: true);
            else if (currentStepIndex == TutorialLessons.ShootingStartIndex) openAlert("TUTORIAL_SHOOT", animated: true);
            return;
        }
        beginFreePlay();
    }

    private void beginFreePlay()
    {
        _freePlay = true;
        if (_matchScreen != null) _matchScreen.pitch.Enabled = true;
        if (_myTeam == null || _rivalTeam == null) return;
        _myTeam.FSM.simulate = true;
        _rivalTeam.FSM.simulate = true;
        foreach (var p in _rivalTeam.players)
        {
            p.Node.SetActive(true);
            p.Enabled = true;
            p.disableMoving = false;
            p.disableShooting = false;
            p.disableBallCapture = false;
            p.FSM.simulate = true;
        }
        foreach (var p in _myTeam.players)
        {
            p.Enabled = true;
            p.disableMoving = false;
            p.disableShooting = false;
            p.disablePass = false;
            p.disableBallCapture = false;
            p.FSM.simulate = true;
        }
        startAlert();
    }

    /// <summary>A few seconds into free play the game stops for the kick-off message.</summary>
    public void startAlert()
    {
        Invoke(() =>
        {
            Time.TimeScale = 0f;
            var alert = openAlert("TUTORIAL_GAME_STARTING", animated: false);
            if (alert == null)
            {
                Time.TimeScale = 1f;
                return;
            }
            AlertPopup.relabel(alert.okBtn, "Start");
            alert.okBtn.OnClick += () => Time.TimeScale = 1f;
        }, StartAlertDelaySeconds);
    }

    protected override void Update()
    {
        if (!_freePlay || _myTeam == null) return;
        var match = NetManager.instance?.match;
        if (match == null || match.getScore(_myTeam.isTeamA) < GoalsToFinish) return;
        _freePlay = false;
        _running = false;
        var progress = MatchProgress.current;
        progress.isTutorialPlayed = true;
        // Saved at once: leaving in the last second must not bring the lesson back.
        progress.saveGameState();
        match.remainingTime = EndCountdownSeconds;
        AnalyticsManager.TutorialProgress(currentStepIndex, true);
        Node.SetActive(false);
    }

    /// <summary>Praise at a point: it pops up, holds a second and shrinks away.</summary>
    public void showGreatEffect(Vector2 pos)
    {
        var effect = greatEffect;
        var tweens = Scene.Tweens;
        tweens.KillTarget(effect);
        effect.LocalPosition = new Vector2(pos.X, pos.Y - GreatEffectDrop);
        effect.LocalScale = new Vector2(0.1f, 0.1f);
        effect.SetActive(true);
        tweens.Scale(effect, Vector2.One, GreatGrowSeconds).SetEase(Ease.OutBack).OnComplete(() =>
            tweens.Scale(effect, Vector2.Zero, GreatGrowSeconds).SetDelay(GreatHoldSeconds).OnComplete(() => effect.SetActive(false)));
    }

    /// <summary>The match is being destroyed: everything of the tutorial stops and goes; the flag stays as it is.</summary>
    public void stopTutorial()
    {
        CancelInvokes();
        if (greatEffect != null) Scene.Tweens.KillTarget(greatEffect);
        _freePlay = false;
        _running = false;
        foreach (var step in tutorialStepList)
            if (!step.IsDestroyed) step.Node.SetActive(false);
        Node.SetActive(false);
        if (instance == this) instance = null;
        Node.Destroy();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- what the lessons show ----

    private void showStep(int index)
    {
        if (index < 0 || index >= tutorialStepList.Count) return;
        tutorialStepList[index].Node.SetActive(true);
    }

    /// <summary>Dims the pitch and puts the taught player, in the light, in front of it.</summary>
    public void showBackdropBehind(Player player)
    {
        var back = tutorialBack.Node;
        back.SetActive(true);
        back.SetAsLastSibling();
        player.Node.SetAsLastSibling();
        tutorialBack.follow = player;
        tutorialBack.placeLight(player.position);
    }

    public void hideBackdrop()
    {
        tutorialBack.follow = null;
        tutorialBack.Node.SetActive(false);
    }

    public void showDesc(string key)
    {
        descTxt.Value = key.Translate();
        descTrans.SetActive(true);
    }

    public void hideDesc() => descTrans.SetActive(false);

    /// <summary>Room kept between the instruction box and the screen's edges.</summary>
    public const float DescEdgeMargin = 24f;

    /// <summary>Places the instruction box, kept whole on the screen and clear of its edges.</summary>
    public void placeDesc(Vector2 centre)
    {
        var half = descTrans.Size / 2 + new Vector2(DescEdgeMargin, DescEdgeMargin);
        var size = Config.gameSize;
        descTrans.LocalPosition = new Vector2(
            Math.Clamp(centre.X, half.X, MathF.Max(half.X, size.X - half.X)),
            Math.Clamp(centre.Y, half.Y, MathF.Max(half.Y, size.Y - half.Y)));
    }

    /// <summary>The ball is only out of sight: it keeps rolling to the keeper, who holds it for the passing lessons.</summary>
    public void showBall(bool show)
    {
        if (_matchScreen != null) _matchScreen.ball.Node.Alpha = show ? 1f : 0f;
    }

    public void showGoalPosts(bool show)
    {
        if (_matchScreen == null) return;
        _matchScreen.goalPostTop.SetActive(show);
        _matchScreen.goalPostBottom.SetActive(show);
    }

    private static AlertPopup? openAlert(string key, bool animated)
    {
        var alert = AlertPopup.create();
        if (alert == null) return null;
        alert.show(AlertType.OKBtn, animated);
        alert.closeBtn.Node.SetActive(false);
        alert.setDesc(key.Translate());
        return alert;
    }
}
