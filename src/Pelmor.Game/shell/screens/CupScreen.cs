using System.Globalization;
using System.Numerics;
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// A cup's ladder of computer rivals, the last (hardest) at the top. Opened from the cup
/// selection it slides down from the top to the rival to play; back from a cup match it slides
/// on by one rung. Then the player's team faces the rival and the match starts.
/// </summary>
public sealed class CupScreen : BaseScreen, IItemListHandler
{
    /// <summary>Height of one rung of the ladder.</summary>
    public const float RungHeight = 600f;
    public const float SlideDelay = 1.5f;
    /// <summary>Seconds per rung when the ladder slides down from the top.</summary>
    public const float SecondsPerRung = 0.5f;
    public const float NextRungSeconds = 1f;
    public const float MatchWaitAfterMatch = 1.5f;

    public Button backBtn = null!;
    /// <summary>Template path of one rival entry.</summary>
    public string rivalItemSample = CupScreenTemplate.RivalPath;
    public ItemList rivalList = null!;
    public Text cupNameTxt = null!;
    public Image cupImg = null!;
    public TeamPanel myTeamPanel = null!;

    /// <summary>The list's local y as laid out: the rest position of the first rung.</summary>
    private float _restY;
    private bool _fromMatch;
    private CupData? _cup;
    private TaskHandle _startMatchTask;
    private Tween? _slide;

    /// <summary>Where the list rests when rung <paramref name="rung"/> faces the player's team.</summary>
    public float restPosition(int rung) => _restY - RungHeight * rung;

    public override void show()
    {
        if (isBusy) return;
        base.show();
        _fromMatch = prevScreen?.path == ScreenPath.Match;

        var net = NetManager.instance;
        if (net != null) net.isSingleUser = true;

        backBtn.OnClick += () =>
        {
            AnalyticsManager.ScreenButtonLog("back");
            NetManager.instance?.dropConnAndDestroyMatch();
            ScreenManager.showScreen(ScreenPath.Main);
        };

        _cup = CupManager.instance.activeCupData;
        if (_cup == null)
        {
            Log.Warning("CupScreen Show:: no active cup");
            return;
        }
        var title = _cup.title;
        cupNameTxt.Value = title.Translate();
        var sprite = Scene.Resources.LoadSprite(_cup.cupImage);
        if (sprite != null)
        {
            cupImg.Sprite = sprite;
            cupImg.Color = Color.White;
        }

        myTeamPanel.isMyTeam = true;
        myTeamPanel.init(GameStateUtil.gameState.teamInfo);

        var state = _cup.state;
        Log.Debug("CupScreen Show rivalIndex: " + state.rivalIndex.ToString(CultureInfo.InvariantCulture) + " title: " + title);
        if (state.rivalIndex >= state.rivals.Count)
        {
            Log.Debug("CupScreen Show - Cup restarting");
            CupManager.instance.restartCup(_cup);
        }

        var i = state.rivalIndex;
        var n = state.rivals.Count;
        if (n == 0)
        {
            Log.Warning("CupScreen Show:: the cup has no rivals");
            return;
        }

        buildLadder(n);

        if (_fromMatch)
        {
            if (i < 1)
            {
                clashEffect();
                _startMatchTask = StartCoroutine(startMatch());
                return;
            }
            slide(i - 1, i, NextRungSeconds);
        }
        else
        {
            slide(n - 1, i, (n - 1 - i) * SecondsPerRung);
        }
        _startMatchTask = StartCoroutine(startMatch());
    }

    private void buildLadder(int rungs)
    {
        var list = rivalList;
        _restY = list.Node.LocalPosition.Y;
        // The list is as tall as its ladder, so it never scrolls by itself: only this screen moves it.
        list.Node.Size = new Vector2(list.Node.Size.X, rungs * RungHeight);
        list.id = 0;
        list.colmCount = 1;
        list.listDelegate = this;
        list.fixedItemSize = new Vector2(0, RungHeight);
        list.showItems(0, 0);
    }

    /// <summary>Puts the ladder at one rung and, after the pause, moves it linearly to another; the face-off follows.</summary>
    private void slide(int fromRung, int toRung, float seconds)
    {
        var node = rivalList.Node;
        node.LocalPosition = new Vector2(node.LocalPosition.X, restPosition(fromRung));
        _slide = Scene.Tweens.Move(node, new Vector2(node.LocalPosition.X, restPosition(toRung)), seconds)
            .SetDelay(SlideDelay).SetEase(Ease.Linear).OnComplete(clashEffect);
    }

    public int getListItemCount(int listId) => CupManager.instance.activeCupData?.state.rivals.Count ?? 0;

    public Node getListItem(int listId, int index)
    {
        var state = CupManager.instance.activeCupData!.state;
        var n = state.rivals.Count;
        var rival = n - 1 - index;
        var node = Scene.Resources.Instantiate(rivalItemSample, rivalList.Node)!;
        node.SetActive(true);
        var entry = node.GetComponent<CupRivalEntry>()!;
        entry.teamPanel.init(state.rivals[rival].teamInfo);
        entry.rungTxt.Value = (rival + 1).ToString(CultureInfo.CurrentCulture);
        entry.beatenImg.SetActive(rival < state.rivalIndex);
        return node;
    }

    /// <summary>The face-off: the player's panel and the current rival's entry spring towards each other.</summary>
    public void clashEffect()
    {
        var state = _cup?.state;
        if (state == null) return;
        punch(myTeamPanel.Node, new Vector2(0, 36));
        var entry = rivalList.getItemByIndex(state.rivals.Count - 1 - state.rivalIndex)?.GetComponent<CupRivalEntry>();
        if (entry != null) punch(entry.teamPanel.Node, new Vector2(0, -36));
    }

    private void punch(Node panel, Vector2 towards)
    {
        var home = panel.LocalPosition;
        Scene.Tweens.KillTarget(panel);
        panel.LocalScale = Vector2.One;
        Scene.Tweens.Move(panel, home + towards, 0.18f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        Scene.Tweens.Scale(panel, new Vector2(1.06f, 1.06f), 0.18f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>Waits while the ladder moves, then sets the match up against the current rival.</summary>
    public IEnumerator<object?> startMatch()
    {
        var cup = CupManager.instance.activeCupData;
        if (cup == null) yield break;
        var i = cup.state.rivalIndex;
        var n = cup.state.rivals.Count;
        yield return new WaitSeconds(_fromMatch ? MatchWaitAfterMatch : (n - (i + 1)) * SecondsPerRung);

        var net = NetManager.instance;
        if (net == null || i >= n)
        {
            Log.Warning("CupScreen startMatch:: no session or no rival left");
            yield break;
        }
        var rival = cup.state.rivals[i];
        net.StartLocalServer();
        net.readyMatch(rival.teamInfo, rival.aiSettings);
        AnalyticsManager.TrophyMatchStarts(cup.id);
    }

    public override bool onBackPressed()
    {
        backBtn.Click();
        return true;
    }

    protected override void OnDestroy()
    {
        backBtn?.RemoveAllListeners();
        CancelInvokes();
        _startMatchTask.Cancel();
        _slide?.Kill();
        if (rivalList is { IsDestroyed: false }) Scene.Tweens.KillTarget(rivalList.Node);
        base.OnDestroy();
    }
}
