/*
 * Checks the talk bubbles end to end: choosing a phrase, sending its number, receiving one from
 * the rival, and the goodbye when the rival leaves. The constructor loads the texts, fills the
 * shared phrase table and builds one bubble for each side on the match HUD. Tests then call talk
 * directly, tap through the scene's input or feed in network commands, and run frames so timers
 * and popovers advance. Localization and the phrase table are static, so they are set up and
 * cleared around each test.
 */
using System.Numerics;
using Pelmor.Game.Hud;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.Hud;

[Collection(MatchCollection.Name)]
public sealed class TalkBubbleTests : IDisposable
{
    private readonly Harness _h;
    private readonly TalkBubble _mine;
    private readonly TalkBubble _rival;

    /// <summary>
    /// The order matters: the harness supplies the scene whose resources load the texts, and
    /// TalkBubble.init copies the phrases from the current language, so the language list must be
    /// set before it.
    /// </summary>
    public TalkBubbleTests()
    {
        LocalizationManager.ResetForTests();
        _h = Harness.Create();
        LocalizationManager.TextLoader = _h.Scene.Resources.LoadText;
        LocalizationManager.instance.setLocalizationList(Languages.All());
        TalkBubble.init();
        var hud = _h.Screen.Hud;
        _mine = TalkBubbleTemplate.Build(hud, "Mine", new Vector2(300, 1200), tailOnLeft: true, buttonAt: new Vector2(400, 1150));
        _rival = TalkBubbleTemplate.Build(hud, "Rival", new Vector2(780, 1200), tailOnLeft: false, buttonAt: null);
        _h.RunFrames(1);
    }

    /// <summary>
    /// Both are static and would otherwise carry this test's language and phrases into the next
    /// one.
    /// </summary>
    public void Dispose()
    {
        TalkBubble.WordDic.Clear();
        LocalizationManager.ResetForTests();
    }

    /// <summary>
    /// Press and release are queued in separate frames, so the scene sees the pointer held for one
    /// frame before it is let go.
    /// </summary>
    private void TapWorld(Vector2 at)
    {
        _h.Scene.Input.QueueDown(at);
        _h.RunFrames(1);
        _h.Scene.Input.QueueUp(at);
        _h.RunFrames(1);
    }

    [Theory]
    [InlineData(0, "Hi!")]
    [InlineData(6, "Rematch?")]
    [InlineData(14, "Great pass!")]
    public void APhraseShowsForThreeSeconds(byte word, string text)
    {
        _mine.talk(word);
        Assert.True(_mine.isTalking);
        Assert.Equal(text, _mine.shownText);
        // Checks just before and just after the limit, at ShowSeconds - 0.1 and ShowSeconds + 0.1.
        _h.RunSeconds(TalkBubble.ShowSeconds - 0.1f);
        Assert.True(_mine.isTalking);
        _h.RunSeconds(0.2f);
        Assert.False(_mine.isTalking);
    }

    /// <summary>
    /// Phrase 14 is the last valid number and 15 the first outside the table; 255 is the largest a
    /// byte can hold.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(255)]
    public void APhraseNumberOutsideTheTableShowsNothing(byte word)
    {
        _mine.talk(word);
        Assert.False(_mine.isTalking);
    }

    [Fact]
    public void ASecondPhraseReplacesTheFirstAndStaysAFullThreeSeconds()
    {
        _mine.talk(0);
        _h.RunSeconds(2f);
        _mine.talk(3);
        Assert.Equal("Well played!", _mine.shownText);
        // This is 4.5 seconds after the first phrase, whose own three seconds would have run out
        // at 3. The bubble still talks only if the second call restarted the time.
        _h.RunSeconds(2.5f);
        Assert.True(_mine.isTalking);
        _h.RunSeconds(0.6f);
        Assert.False(_mine.isTalking);
    }

    [Fact]
    public void ChoosingAPhraseSendsItsNumberAndShowsItInTheOwnBubble()
    {
        var button = _mine.btn!;
        // The rival's bubble was built with no button position, so it has no button.
        Assert.Null(_rival.btn);
        TapWorld(button.Node.WorldPosition);
        var popover = Assert.IsType<TalkBubblePopover>(Assert.Single(BasePopover.shown));
        // Gives the popover time to fill its list before the items are read.
        _h.RunFrames(2);
        Assert.Equal(TalkBubble.PhraseCount, popover.itemList.itemCount);
        Assert.Equal("Good luck!", popover.itemList.getItemByIndex(1)!.Find(TalkBubble.TextName)!.GetComponent<Pelmor.Platform.UI.Text>()!.Value);

        popover.choose(10);
        _h.RunFrames(1);
        Assert.Equal(new[] { "Talk 10" }, _h.Commands.Starting("Talk"));
        Assert.Equal("Good game!", _mine.shownText);
        Assert.False(_rival.isTalking);
        Assert.Empty(BasePopover.shown);
    }

    [Fact]
    public void TheRivalsTalkCommandReachesOnlyTheRivalBubbles()
    {
        // The command is written and resolved with the game's own code, so both ends of the format
        // are exercised. Only the written length is passed on.
        Span<byte> cmd = stackalloc byte[2];
        var length = NetworkCMDManager.WriteTalkBubble(cmd, 4);
        Assert.True(NetworkCMDManager.ResolveCommand(cmd[..length], _h.Net.commandHandler));
        Assert.True(_rival.isTalking);
        Assert.Equal("Wow!", _rival.shownText);
        Assert.False(_mine.isTalking);

        // A bubble that is not on screen does not talk.
        _rival.Node.SetActive(false);
        // Ends the talk left from the first command. Without this, isTalking could still be true
        // from before and say nothing about the second one.
        _rival.talkEnd();
        NetworkCMDManager.ResolveCommand(cmd[..length], _h.Net.commandHandler);
        Assert.False(_rival.isTalking);
    }

    [Fact]
    public void WhenTheRivalLeavesEveryRivalBubbleSaysGoodbye()
    {
        _h.Net.onDisconnect(true);
        Assert.True(_rival.isTalking);
        Assert.Equal("TALK_BUBBLE_7".Translate(), _rival.shownText);
        Assert.False(_mine.isTalking);
    }

    [Fact]
    public void AResultShownAfterTheRivalLeftHasTheRivalSayGoodbye()
    {
        // The match counts as a two-player one with no rival connected, which is the state after
        // the rival has left. There is nobody to answer, so the own bubble and Play Again must be
        // hidden.
        _h.Net.isSingleUser = false;
        _h.Match.matchFinished(true);
        _h.RunFrames(2);
        var panel = _h.Screen.matchResultPanel;
        var rival = panel.rivalTeamPanel.talkBubble!.GetComponent<TalkBubble>()!;
        var mine = panel.myTeamPanel.talkBubble!;
        Assert.True(rival.isTalking);
        Assert.Equal("TALK_BUBBLE_7".Translate(), rival.shownText);
        Assert.False(mine.ActiveSelf);
        Assert.False(panel.playAgainBtn.Node.ActiveSelf);
    }

    [Fact]
    public void ThePhrasesKeepTheLanguageOfStartUp()
    {
        // Changing the language alone does not touch the phrases already copied; they change when
        // init runs again.
        LocalizationManager.instance.changeLocalByCultureCode("tr-TR");
        _mine.talk(0);
        Assert.Equal("Hi!", _mine.shownText);
        TalkBubble.init();
        _mine.talk(0);
        Assert.Equal("Selam!", _mine.shownText);
    }

    /// <summary>
    /// Takes two opposite corners measured from the pivot: a pivot of (0.5, 0.5) and size 100 × 40
    /// give (-50, -20) and (50, 20). Min and Max put them in order again if the node's transform
    /// flips them.
    /// </summary>
    private static (Vector2 min, Vector2 max) WorldRect(Pelmor.Platform.Scene.Node n)
    {
        var a = n.LocalToWorld(-n.Pivot * n.Size);
        var b = n.LocalToWorld((Vector2.One - n.Pivot) * n.Size);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Rectangles that only touch do not overlap, because the comparisons are strict.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    [Fact]
    public void ThePhraseListOfTheResultOpensAtItsBubbleInsideTheCanvasAndLeavesTheButtonsFree()
    {
        var h = Harness.CreateOnline(host: true);
        h.Match.matchFinished(false);
        h.RunSeconds(1f);
        var panel = h.Screen.matchResultPanel;
        // As while the rival is still there to talk to and to play again.
        panel.playAgainBtn.Node.SetActive(true);
        panel.myTeamPanel.talkBubble!.SetActive(true);
        var talkBtn = h.Screen.Node.FindDeep("TalkBtn")!;
        Assert.True(talkBtn.ActiveInHierarchy);

        var at = talkBtn.LocalToWorld(Vector2.Zero);
        h.Scene.Input.QueueDown(at);
        h.RunFrames(1);
        h.Scene.Input.QueueUp(at);
        h.RunFrames(2);
        var list = Assert.IsType<TalkBubblePopover>(Assert.Single(BasePopover.shown));

        var rect = WorldRect(list.Node);
        var canvas = WorldRect(BasePopover.container!);
        Assert.True(rect.min.X >= canvas.min.X && rect.max.X <= canvas.max.X && rect.min.Y >= canvas.min.Y && rect.max.Y <= canvas.max.Y,
            $"list {rect} outside the canvas {canvas}");
        Assert.False(Overlap(rect, WorldRect(panel.playAgainBtn.Node)), $"list {rect} covers Play Again {WorldRect(panel.playAgainBtn.Node)}");
        Assert.False(Overlap(rect, WorldRect(panel.findAnotherRivalBtn.Node)), "the list covers Find Another Rival");
        // At its bubble: the list's edge lies against the button that opened it.
        var button = WorldRect(talkBtn);
        // Widens the button by 40 units on each side, so a list that leaves a gap smaller than
        // that still counts as being at its button.
        var near = (button.min - new Vector2(40, 40), button.max + new Vector2(40, 40));
        Assert.True(Overlap(rect, near), $"list {rect} is not at its button {button}");
    }
}
