using System.Globalization;
using System.Numerics;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// A speech bubble beside a team's picture in the online match panels. The user's own bubble has
/// a button that opens the list of canned phrases; a chosen phrase shows here for three seconds
/// and goes to the rival, whose rival bubbles show it too. Phrase 6 goes with a rematch request,
/// phrase 7 is what the rival's bubble says when the rival has left.
/// </summary>
public sealed class TalkBubble : Component
{
    public const int PhraseCount = 15;
    public const byte RematchWord = 6;
    public const byte RivalLeftWord = 7;
    public const float ShowSeconds = 3f;
    public const string KeyPrefix = "TALK_BUBBLE_";
    public const string TextName = "txt";
    private const float PopSeconds = 0.2f;

    /// <summary>The phrases by number, in the language of the moment they were built (start-up).</summary>
    public static readonly Dictionary<byte, string> WordDic = new();

    /// <summary>Present on the user's own bubble: opens the phrase list.</summary>
    public Button? btn;
    /// <summary>The visible bubble with its text child; hidden while idle.</summary>
    public Node bubble = null!;
    public bool isMyTeam;

    private Text? _txt;
    private TaskHandle _talkEnd;
    private NetManager? _net;

    public bool isTalking => bubble != null && bubble.ActiveSelf;
    public string shownText => _txt?.Value ?? "";

    /// <summary>Builds the phrase table from the current language; built once, at start-up.</summary>
    public static void init()
    {
        WordDic.Clear();
        for (var n = 0; n < PhraseCount; n++)
            WordDic[(byte)n] = (KeyPrefix + n.ToString(CultureInfo.InvariantCulture)).Translate();
    }

    protected override void Awake()
    {
        _txt = bubble?.Find(TextName)?.GetComponent<Text>();
        bubble?.SetActive(false);
        if (btn != null) btn.OnClick += openPopover;
    }

    protected override void Start()
    {
        _net = NetManager.instance;
        if (_net == null) return;
        _net.onRivalLeft += onRivalLeft;
        _net.onRivalTalk += onRivalTalk;
        // Shown after the rival has already gone (an end panel opening late): it says so at once.
        if (!_net.isSingleUser && _net.connectionId == -1 && _net.match != null) onRivalLeft();
    }

    /// <summary>Shows a phrase for three seconds; a new phrase replaces the shown one and starts the time again.</summary>
    public void talk(byte wordId)
    {
        if (WordDic.Count == 0) init();
        if (!WordDic.TryGetValue(wordId, out var phrase) || bubble == null) return;
        var wasShown = bubble.ActiveSelf;
        bubble.SetActive(true);
        if (_txt != null) _txt.Value = phrase;
        if (!wasShown)
        {
            bubble.LocalScale = new Vector2(0.2f, 0.2f);
            Scene.Tweens.KillTarget(bubble);
            Scene.Tweens.Scale(bubble, Vector2.One, PopSeconds).SetEase(Ease.OutBack);
        }
        _talkEnd.Cancel();
        _talkEnd = Invoke(talkEnd, ShowSeconds);
    }

    public void talkEnd()
    {
        _talkEnd.Cancel();
        bubble?.SetActive(false);
    }

    public void onRivalLeft()
    {
        if (!isMyTeam) talk(RivalLeftWord);
    }

    /// <summary>The rival's talk command: every rival bubble on screen says the phrase.</summary>
    private void onRivalTalk(byte wordId)
    {
        if (!isMyTeam && Node.ActiveInHierarchy) talk(wordId);
    }

    /// <summary>
    /// Opens the phrase list at this bubble: hanging from the bottom-left corner of the button that
    /// opens it (the bubble's own anchor may lie far from what the player tapped, over the result's
    /// buttons), or standing on its top edge where there is no room below; kept inside the canvas.
    /// </summary>
    private void openPopover()
    {
        var container = BasePopover.container;
        if (container == null) return;
        TalkBubblePopover.registerIfMissing(container.Scene.Resources);
        if (BasePopover.create(PopoverType.TalkBubble) is not TalkBubblePopover popover) return;
        popover.talkbubble = this;
        var at = btn != null ? btn.Node : Node;
        var bottomLeft = at.LocalToWorld(-at.Pivot * at.Size);
        var topLeft = at.LocalToWorld(new Vector2(-at.Pivot.X * at.Size.X, (1 - at.Pivot.Y) * at.Size.Y));
        var listHeight = popover.Node.Size.Y;
        var roomBelow = container.WorldToLocal(bottomLeft).Y + container.Size.Y;
        popover.show(roomBelow >= listHeight ? bottomLeft : topLeft + new Vector2(0, listHeight));
    }

    protected override void OnDestroy()
    {
        btn?.RemoveAllListeners();
        _talkEnd.Cancel();
        CancelInvokes();
        if (bubble != null) Scene.Tweens.KillTarget(bubble);
        if (_net != null)
        {
            _net.onRivalLeft -= onRivalLeft;
            _net.onRivalTalk -= onRivalTalk;
        }
    }
}
