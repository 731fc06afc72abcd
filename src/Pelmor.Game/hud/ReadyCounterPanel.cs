using System.Globalization;
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// The kick-off countdown: "READY", the seconds, "GO", then the banner slides off the bottom.
/// After a goal it shows the score too. It only shows; the match's own timing starts play.
/// </summary>
public sealed class ReadyCounterPanel : Component
{
    public const float CountDelay = 1f;
    public const float GoHold = 0.5f;
    public const float SlideSeconds = 1f;
    public static readonly Vector2 SlideOut = new(0, -1920);

    public Text myScoreTxt = null!;
    public Text rivalScoreTxt = null!;
    public Node scorePanel = null!;
    public Text counterTxt = null!;
    /// <summary>The "GOAL!" banner that pops up after a goal.</summary>
    public Node? goalAnimator;
    /// <summary>The rival's talk bubble, shown in online matches only.</summary>
    public TalkBubble? talkBubble;
    /// <summary>Under "GOAL!": the name of the team that scored, in its colour.</summary>
    public Text? scorerTxt;
    public Confetti? confetti;

    private Node _rectTrans = null!;
    private Tween? _counterTween;
    private Tween? _rectTransTween;
    private Tween? _goalTween;

    /// <summary>The countdown length of the last call, in seconds.</summary>
    public int counterSecs { get; private set; }

    protected override void Awake() => _rectTrans = Node;

    public void show(bool showScore)
    {
        if (!MatchProgress.current.isTutorialPlayed) return;
        StopTweens();
        Node.SetActive(true);

        var net = NetManager.instance;
        var singleUser = net?.isSingleUser ?? true;
        var match = net?.match;
        talkBubble?.Node.SetActive(!singleUser);
        if (showScore)
        {
            counterSecs = singleUser ? 2 : 4;
            scorePanel.SetActive(true);
            if (match != null)
            {
                var myIsA = match.getMyTeam().isTeamA;
                myScoreTxt.Value = match.getScore(myIsA).ToString(CultureInfo.InvariantCulture);
                rivalScoreTxt.Value = match.getScore(!myIsA).ToString(CultureInfo.InvariantCulture);
            }
            playGoalAnimation(match);
        }
        else
        {
            counterSecs = 2;
            scorePanel.SetActive(false);
            goalAnimator?.SetActive(false);
        }

        _rectTrans.LocalPosition = Vector2.Zero;
        counterTxt.Value = "READY".Translate();

        // Every number stays up for one whole second: N, N-1, … 1, then "GO".
        var seconds = counterSecs;
        var value = (float)seconds;
        var shown = -1;
        _counterTween = Scene.Tweens.To(() => value, v =>
            {
                value = v;
                var number = Math.Max(1, (int)MathF.Ceiling(v - 0.0001f));
                if (number == shown) return;
                shown = number;
                counterTxt.Value = number.ToString(CultureInfo.InvariantCulture);
                Beat(counterTxt.Node);
            }, 0f, seconds, Node)
            .SetDelay(CountDelay).SetEase(Ease.Linear)
            .OnComplete(onCountdownEnd);
    }

    /// <summary>Each new word of the countdown lands with a beat.</summary>
    private void Beat(Node node)
    {
        Scene.Tweens.KillTarget(node);
        node.LocalScale = new Vector2(1.35f, 1.35f);
        Scene.Tweens.Scale(node, Vector2.One, 0.3f).SetEase(Ease.OutBack);
    }

    private void onCountdownEnd()
    {
        counterTxt.Value = "GO".Translate();
        Beat(counterTxt.Node);
        var start = _rectTrans.LocalPosition;
        var progress = 0f;
        // An out-quart slide: fast off the mark, gentle at the end.
        _rectTransTween = Scene.Tweens.To(() => progress, p =>
            {
                progress = p;
                var eased = 1f - MathF.Pow(1f - p, 4);
                _rectTrans.LocalPosition = start + (SlideOut - start) * eased;
            }, 1f, SlideSeconds, Node)
            .SetDelay(GoHold).SetEase(Ease.Linear)
            .OnComplete(() => Node.SetActive(false));
    }

    private void playGoalAnimation(Match.Match? match)
    {
        if (match != null)
        {
            // The side that conceded kicks off next.
            var scorer = match.starterIsTeamA ? match.teamB : match.teamA;
            var mine = scorer == match.getMyTeam();
            if (scorerTxt != null)
            {
                scorerTxt.Value = scorer.info.teamName;
                scorerTxt.Color = MatchBar.Side(mine);
            }
            confetti?.burst(MatchBar.Side(mine), UiColors.White);
        }
        if (goalAnimator == null) return;
        goalAnimator.SetActive(true);
        goalAnimator.LocalScale = new Vector2(0.3f, 0.3f);
        _goalTween = Scene.Tweens.Scale(goalAnimator, Vector2.One, 0.45f).SetEase(Ease.OutBack);
    }

    private void StopTweens()
    {
        _counterTween?.Kill();
        _rectTransTween?.Kill();
        _goalTween?.Kill();
    }

    protected override void OnDestroy() => StopTweens();
}
