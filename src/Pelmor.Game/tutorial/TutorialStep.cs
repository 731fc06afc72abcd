using System.Numerics;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Tutorial;

/// <summary>
/// One lesson of the guided first match. Its node stands on the lesson's target point, with a
/// marker there; for a pass or a shot the marker is the button the user taps. While shown it
/// holds every player but the one being taught, shows the instruction and the hand, and waits
/// for the result it asks for: the player arrives, the ball arrives, a goal, the ball caught.
/// </summary>
public sealed class TutorialStep : Component
{
    /// <summary>A run is done once the player, at the end of its path, stands this near the point.</summary>
    public const float RunArriveDistance = 160f;
    /// <summary>A pass is done once the ball is this near the point.</summary>
    public const float PassArriveDistance = 90f;
    public const float RunTransportSeconds = 1.5f;
    /// <summary>The shot of a shooting lesson: at this goal spot of the rival, with this power.</summary>
    public const int ShotGoalSpotIndex = 3;
    public const int ShotPower = 1500;
    // The drag demonstration: the hand rests on the player, slides to the point, rests there.
    public const float DragHoldSeconds = 2.5f;
    public const float DragMoveSeconds = 1f;
    /// <summary>The instruction hangs this far below the hand, a little to the right when the hand is on the left.</summary>
    public static readonly Vector2 DescBelowRight = new(0, -185);
    public static readonly Vector2 DescBelowLeft = new(50, -185);

    public TutorialActionType action;
    public int targetPlayerIndex;
    public Player? targetPlayer { get; private set; }
    /// <summary>The marker on the point; the tap target of a pass or shot.</summary>
    public Button? marker;

    private Match.Match? _match;
    private MatchScreen? _matchScreen;
    private TutorialController? _controller;
    private FingerAnimator? fingerAnim;
    private TaskHandle _fingerSequence;
    private bool _started;
    private bool _completed;
    private bool _tapWaiting;

    /// <summary>The lesson's point in the pitch's layout units.</summary>
    public Vector2 position => Node.LocalPosition;
    public bool isCompleted => _completed;

    private Node? finger => _controller?.finger;

    protected override void OnEnable()
    {
        // The first showing starts the lesson; a lesson is shown once.
        if (_started) return;
        _started = true;
        if (marker != null) marker.OnClick += onMarkerClicked;
        lessonStart();
    }

    private void lessonStart()
    {
        _controller = Node.GetComponentInParent<TutorialController>();
        _match = NetManager.instance?.match;
        _matchScreen = _controller?.matchScreen;
        fingerAnim = _controller?.fingerAnim;
        finger?.SetActive(false);
        if (_match == null || _matchScreen == null || _controller == null) return;

        holdEveryone(_match);
        var myTeam = _match.getMyTeam();
        if (targetPlayerIndex < 0 || targetPlayerIndex >= myTeam.players.Count) return;
        var target = myTeam.players[targetPlayerIndex];
        targetPlayer = target;
        target.Enabled = true;
        _controller.showBackdropBehind(target);
        pulseMarker();

        switch (action)
        {
            case TutorialActionType.Run:
                target.disablePass = true;
                _controller.showDesc("TUTORIAL_DRAG_PLAYER");
                break;
            case TutorialActionType.Pass:
                target.disablePass = false;
                _controller.showBall(true);
                _controller.showDesc("TUTORIAL_PASS_PLAYER");
                fingerTap();
                break;
            case TutorialActionType.Shoot:
                _controller.showGoalPosts(true);
                target.disableShooting = false;
                _controller.showDesc("TUTORIAL_SHOOT_PLAYER");
                fingerTap();
                break;
            case TutorialActionType.BallCapture:
                finger?.SetActive(false);
                _controller.hideDesc();
                target.addTargetSpot(_matchScreen.ball.targetSpot);
                break;
            case TutorialActionType.PowerShoot:
                break;
        }
    }

    /// <summary>Every machine stops applying requests and every player stands still, out of reach of the finger.</summary>
    private static void holdEveryone(Match.Match match)
    {
        foreach (var team in new[] { match.teamA, match.teamB })
        {
            team.FSM.simulate = false;
            foreach (var p in team.players)
            {
                p.FSM.simulate = false;
                p.Enabled = false;
            }
        }
    }

    /// <summary>The hand taps the point; the player waits for the marker's tap to act.</summary>
    private void fingerTap()
    {
        var hand = finger;
        if (hand != null)
        {
            Scene.Tweens.KillTarget(hand);
            hand.LocalPosition = position;
            hand.SetActive(true);
            placeDesc(position);
        }
        fingerAnim?.Play(FingerAnimator.FingerTapAnim);
        if (targetPlayer != null) targetPlayer.Enabled = false;
    }

    protected override void Update()
    {
        if (_completed || targetPlayer == null || _match == null || _matchScreen == null) return;
        var ball = _matchScreen.ball;
        if (_tapWaiting && ball.owner == targetPlayer && _match.state == MatchStateEnum.PLAYING) act();
        switch (action)
        {
            case TutorialActionType.Run:
                runControl();
                break;
            case TutorialActionType.Pass:
                if (Vector2.Distance(ball.position, position) < PassArriveDistance) complete();
                break;
            case TutorialActionType.Shoot:
                if (_match.state == MatchStateEnum.GOAL) complete();
                break;
            case TutorialActionType.BallCapture:
                if (ball.owner == targetPlayer)
                {
                    complete();
                    ball.targetSpot = targetPlayer.currTargetSpot;
                }
                break;
        }
    }

    private void runControl()
    {
        var player = targetPlayer!;
        // A path still being walked, or still being drawn: the hand keeps out of the way. The
        // drag must have ended too, or the player would miss the release once it is held.
        if (player.nextTargetSpotsCount() > 0 || player.isDragging)
        {
            stopFingerSequence();
            fingerAnim?.Play(FingerAnimator.Default);
            finger?.SetActive(false);
            return;
        }
        if (Vector2.Distance(player.position, position) < RunArriveDistance)
        {
            complete();
            return;
        }
        if (finger is { ActiveSelf: false }) showFingerDragAnim();
    }

    /// <summary>The hand shows the drag: it presses on the player, slides to the point, and lets go.</summary>
    public void showFingerDragAnim()
    {
        var hand = finger;
        if (hand == null || targetPlayer == null) return;
        stopFingerSequence();
        hand.LocalPosition = overlayPoint(targetPlayer.Node);
        hand.SetActive(true);
        fingerAnim?.Play(FingerAnimator.FingerDragAnim);
        placeDesc(hand.LocalPosition);
        _fingerSequence = StartCoroutine(FingerDragSequence(hand));
    }

    private IEnumerator<object?> FingerDragSequence(Node hand)
    {
        yield return new WaitSeconds(DragHoldSeconds);
        Scene.Tweens.Move(hand, position, DragMoveSeconds).SetEase(Ease.InOutQuad);
        yield return new WaitSeconds(DragMoveSeconds);
        yield return new WaitSeconds(DragHoldSeconds);
        fingerAnim?.Play(FingerAnimator.Default);
        hand.SetActive(false);
    }

    private void stopFingerSequence()
    {
        _fingerSequence.Cancel();
        if (finger is { } hand) Scene.Tweens.KillTarget(hand);
    }

    /// <summary>The instruction under the hand: shifted right when the hand stands on the screen's left half.</summary>
    private void placeDesc(Vector2 handPosition)
    {
        var offset = handPosition.X > Config.gameSize.X / 2 ? DescBelowRight : DescBelowLeft;
        _controller?.placeDesc(handPosition + offset);
    }

    /// <summary>
    /// The marker's tap: the lesson's pass or shot. A tap while the ball is still rolling to the
    /// player waits for it to arrive rather than being lost.
    /// </summary>
    private void onMarkerClicked()
    {
        if (_completed || targetPlayer == null || _matchScreen == null) return;
        if (_matchScreen.ball.owner != targetPlayer)
        {
            _tapWaiting = true;
            return;
        }
        act();
    }

    private void act()
    {
        _tapWaiting = false;
        if (action == TutorialActionType.Pass) pass();
        else if (action == TutorialActionType.Shoot) shoot();
    }

    /// <summary>Passes to the spot under the point, past any rival.</summary>
    public void pass()
    {
        var spot = spotUnderPoint();
        if (targetPlayer == null || spot == null) return;
        targetPlayer.pass(spot, true);
    }

    /// <summary>Shoots at the rival goal, past any rival.</summary>
    public void shoot()
    {
        var player = targetPlayer;
        if (player == null || player.rivalGoalSpots.Count <= ShotGoalSpotIndex) return;
        player.shoot(player.rivalGoalSpots[ShotGoalSpotIndex], ShotPower, true);
    }

    /// <summary>The lesson is passed: a run ends exactly on the point's spot, praise, and on to the next.</summary>
    public void complete()
    {
        if (_completed) return;
        _completed = true;
        var player = targetPlayer;
        if (action == TutorialActionType.Run && player != null)
            player.transportToSpot(spotUnderPoint(), true, RunTransportSeconds);
        _controller?.showGreatEffect(position);
        if (player != null) player.Enabled = false;
        finger?.SetActive(false);
        _controller?.tutorialStepComplete();
    }

    private PitchSpot? spotUnderPoint() => _matchScreen?.pitch.getPitchSpotByScreen(position);

    /// <summary>Where a node stands in the lessons' own layer.</summary>
    private Vector2 overlayPoint(Node node) => Node.Parent?.WorldToLocal(node.WorldPosition) ?? node.WorldPosition;

    protected override void OnDisable()
    {
        CancelInvokes();
        stopFingerSequence();
        fingerAnim?.Play(FingerAnimator.Default);
        finger?.SetActive(false);
        if (marker != null) Scene.Tweens.KillTarget(marker.Node);
        _controller?.hideBackdrop();
        _controller?.hideDesc();
    }

    private void pulseMarker()
    {
        if (marker == null) return;
        var node = marker.Node;
        node.LocalScale = Vector2.One;
        Scene.Tweens.Scale(node, new Vector2(1.15f, 1.15f), 0.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy()
    {
        marker?.RemoveAllListeners();
    }
}
