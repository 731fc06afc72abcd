/*
 * Drives the debug console as a tester would, with keys, buttons, drags and log calls, and checks
 * what it shows. Each test gets its own DebugConsoleWorld, attaches a console to that scene and
 * runs frames, since queued input and logged lines take effect during a frame. The console is
 * reachable through a static instance and listens to the shared Log, so the class sits in the
 * collection for tests that touch static state. Some tests call onSystemLog or showLog directly to
 * check the text without going through Log.
 */
using System.Numerics;
using Pelmor.Game.Services;
using Pelmor.Platform.Logging;
using Pelmor.Platform.UI;
using GameConsole = Pelmor.Game.Services.Console;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Services;

[Collection(GameStaticsCollection.Name)]
public sealed class DebugConsoleTests : IDisposable
{
    private readonly DebugConsoleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both parts must be on: a minimised console still has its menu, and a closed one has neither.
    /// </summary>
    private static bool Shown(GameConsole c) => c.menu.ActiveInHierarchy && c.pages.ActiveInHierarchy;

    [Theory]
    [InlineData(Key.F12)]
    [InlineData(Key.Backquote)]
    public void KeyOpensAndClosesTheConsole(Key key)
    {
        // Without startVisible the console starts hidden, which the first two checks confirm
        // before a key is pressed.
        var console = DebugConsole.Attach(_world.Scene)!;
        _world.Frames();
        Assert.False(console.menu.ActiveInHierarchy);
        Assert.False(console.pages.ActiveInHierarchy);

        _world.Key(key);
        Assert.True(console.isConsoleVisible);
        Assert.True(Shown(console));

        _world.Key(key);
        Assert.False(console.isConsoleVisible);
        Assert.False(console.menu.ActiveInHierarchy);
    }

    [Fact]
    public void BackquoteTypedIntoAFieldLeavesTheConsoleAlone()
    {
        var console = DebugConsole.Attach(_world.Scene)!;
        var fieldNode = _world.Scene.CreateNode("Field");
        var field = fieldNode.AddComponent<InputField>();
        _world.Frames();
        // Focus decides who gets the backquote: it is a character the user may be typing, so the
        // console ignores it here, while F12 types nothing and still opens the console.
        _world.Scene.Input.SetFocus(field);

        _world.Key(Key.Backquote);
        Assert.False(console.isConsoleVisible);

        _world.Key(Key.F12);
        Assert.True(console.isConsoleVisible);
    }

    [Fact]
    public void ReleaseLikeSettingHasNoConsoleAndTheKeysDoNothing()
    {
        // DebugConsoleWorld has switched debug logging on, so it is switched off here to get the
        // state without a console; the world restores the earlier value on Dispose.
        Log.DebugEnabled = false;
        Assert.Null(DebugConsole.Attach(_world.Scene));
        _world.Key(Key.F12);
        // Scenes of other tests may run a console of their own at the same time.
        Assert.True(GameConsole.instance == null || GameConsole.instance.Scene != _world.Scene);
        Assert.DoesNotContain(_world.Scene.Roots.ToArray(), n => n.Name == DebugConsole.NodeName);

        // A console attached while debugging stays shut once debug logging is switched off.
        Log.DebugEnabled = true;
        var console = DebugConsole.Attach(_world.Scene)!;
        _world.Frames();
        // The setting is read when the key is pressed, not only when the console is attached.
        Log.DebugEnabled = false;
        _world.Key(Key.F12);
        Assert.False(console.isConsoleVisible);
    }

    [Fact]
    public void AttachingTwiceKeepsOneConsole()
    {
        var first = DebugConsole.Attach(_world.Scene);
        var second = DebugConsole.Attach(_world.Scene);
        _world.Frames();
        Assert.Same(first, second);
        Assert.Single(_world.Scene.Roots.ToArray(), n => n.Name == DebugConsole.NodeName);

        // One added by hand beside it gives way.
        var extra = _world.Scene.CreateNode("Extra").AddComponent(new GameConsole());
        // The extra console notices the existing one and removes itself once frames run, so its
        // state is checked after a frame; the static instance must still be the first.
        _world.Frames();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, GameConsole.instance);
    }

    /// <summary>
    /// Warnings, errors and exceptions print their kind and message, then the stack on a line of
    /// its own: "Warning: low on time", then "at Match.tick". Ordinary messages drop the stack, so
    /// "ignored" is missing from the result, and an assert adds a bare newline without its text.
    /// </summary>
    [Theory]
    [InlineData(ConsoleLogType.Warning, "low on time", "at Match.tick", "Warning: low on time\nat Match.tick\n")]
    [InlineData(ConsoleLogType.Error, "lost the rival", "", "Error: lost the rival\n\n")]
    [InlineData(ConsoleLogType.Exception, "NullReferenceException: x", "at Ball.move", "Exception: NullReferenceException: x\nat Ball.move\n")]
    [InlineData(ConsoleLogType.Log, "Match changeMatchState:: new state: 3", "ignored", "Log: Match changeMatchState:: new state: 3\n")]
    [InlineData(ConsoleLogType.Assert, "anything", "at all", "\n")]
    public void EntriesTakeTheFormOfTheirKind(ConsoleLogType type, string message, string stack, string expected)
    {
        var console = _world.ShownConsole();
        // Clears the start text and anything logged so far, so the whole log can be compared with
        // a single entry.
        console.onClearLogsBtn();
        console.onSystemLog(message, stack, type);
        Assert.Equal(expected, console.logStr);
        Assert.Equal(expected, console.logTxt.Value);
    }

    [Fact]
    public async Task LogLinesArriveFromTheGameAndFromOtherThreads()
    {
        using var expected = LoggedErrors.Expect("DebugConsoleTests boom");
        var console = DebugConsole.Attach(_world.Scene)!;
        // Logged after attaching but before the console has run a frame: the line must be kept and
        // appear below the start text.
        Log.Debug("DebugConsoleTests before the first frame");
        _world.Frames();
        Assert.StartsWith(GameConsole.StartText, console.logStr);
        Assert.Contains("Log: DebugConsoleTests before the first frame\n", console.logStr);

        Log.Debug("DebugConsoleTests main-thread line");
        // Awaiting the worker makes sure its line is handed over before the next frame runs.
        await Task.Run(() => Log.Warning("DebugConsoleTests worker line"));
        // The exception is thrown, not just created, so that it carries a stack trace like a real
        // fault.
        try { throw new InvalidOperationException("DebugConsoleTests boom"); }
        catch (InvalidOperationException e) { Log.Exception("DebugConsoleTests where", e); }
        _world.Frames();

        Assert.Contains("Log: DebugConsoleTests main-thread line\n", console.logStr);
        Assert.Contains("Warning: DebugConsoleTests worker line\n\n", console.logStr);
        Assert.Contains("Exception: DebugConsoleTests where:: InvalidOperationException: DebugConsoleTests boom\n", console.logStr);
    }

    [Fact]
    public void AFaultIsEnteredOnceHoweverOftenItRepeats()
    {
        using var expected = LoggedErrors.Expect("DebugConsoleTests repeat");
        var console = _world.ShownConsole();
        for (var i = 0; i < 3; i++) Log.Error("DebugConsoleTests repeat");
        Log.Error("DebugConsoleTests repeat, another fault");
        _world.Frames();
        // Both messages begin with the text used to split, so two entries give three pieces, less
        // one is 2. If repeats were entered as well, the count would be 4.
        Assert.Equal(2, console.logStr.Split("Error: DebugConsoleTests repeat").Length - 1);
        Assert.Contains("DebugConsoleTests repeat, another fault", console.logStr);
    }

    [Fact]
    public void WarningToggleLeavesOrdinaryMessagesOut()
    {
        var console = _world.ShownConsole();
        // With the toggle on, an entry of kind Log is dropped on arrival, while a warning is still
        // written.
        console.warningTog.IsOn = true;
        console.onClearLogsBtn();
        console.onSystemLog("chatter", "", ConsoleLogType.Log);
        console.onSystemLog("careful", "", ConsoleLogType.Warning);
        Assert.Equal("Warning: careful\n\n", console.logStr);
    }

    [Fact]
    public void LogKeepsOnlyItsLast15000Characters()
    {
        var console = _world.ShownConsole();
        // 160 entries of 100 characters make 16,000, which is 1,000 over the limit, so the oldest
        // entries fall off the front and entry 0159 stays at the end.
        for (var i = 0; i < 160; i++) console.showLog(i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + new string('x', 95)); // 100 characters each
        Assert.Equal(GameConsole.logMaxStr, console.logStr.Length);
        Assert.EndsWith("0159" + new string('x', 95) + "\n", console.logStr);
        Assert.Equal(console.logStr, console.logTxt.Value);
        Assert.Equal("🙂", GameConsole.KeepTail("a🙂", 2)); // never half a character at the cut
        // The emoji takes two UTF-16 units, so keeping two of the three units here would start in
        // its middle. The half is dropped and one character is left: the result can be shorter
        // than the limit.
        Assert.Equal("b", GameConsole.KeepTail("🙂b", 2));
    }

    [Fact]
    public void LogViewFollowsNewLinesUntilTheUserTakesHoldOfIt()
    {
        var console = _world.ShownConsole();
        for (var i = 0; i < 200; i++) console.showLog("line " + i);
        _world.Frames();
        var scroll = console.logContainer;
        // Makes sure that the log is taller than its view; otherwise following and holding would
        // look the same.
        Assert.True(scroll.MaxOffset > 0);
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 0.5f);

        // The tester presses on the log and drags it back up a little.
        var centre = scroll.Node.WorldPosition;
        _world.Scene.Input.QueueDown(centre);
        _world.Frames();
        // The press alone stops the following, before any movement.
        Assert.False(console.logMoves);
        // One move per frame, 60 units each, so that the scroll view sees a drag of 240 units and
        // not a single jump.
        for (var i = 1; i <= 4; i++) { _world.Scene.Input.QueueMove(centre - new Vector2(0, 60 * i)); _world.Frames(); }
        _world.Scene.Input.QueueUp(centre - new Vector2(0, 240));
        _world.Frames(150); // let the glide come to rest
        var held = scroll.Offset;
        // The view must rest well away from the end, or the next check could not tell a held view
        // from one that follows.
        Assert.True(held < scroll.MaxOffset - 100);

        for (var i = 0; i < 20; i++) console.showLog("more " + i);
        _world.Frames();
        // Compared without tolerance: twenty new lines make the content longer, but must not move
        // what the tester is reading.
        Assert.Equal(held, scroll.Offset);

        // Back at the bottom, the view follows again.
        scroll.ScrollTo(scroll.MaxOffset);
        console.showLog("after");
        _world.Frames();
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 0.5f);
        // Reaching the bottom is enough to turn following back on; no button or key is needed.
        Assert.True(console.logMoves);
    }

    [Fact]
    public void MinimisingFoldsThePagesAwayAndAPageUnfoldsThem()
    {
        var console = _world.ShownConsole();
        console.minBtn.Click();
        Assert.True(console.isMini);
        Assert.True(console.menu.ActiveInHierarchy);
        Assert.False(console.pages.ActiveInHierarchy);

        // Hidden and shown again, it is still folded.
        _world.Key(Key.F12);
        // Two presses close and reopen the console. Folding is kept apart from visibility, so
        // reopening must not bring the pages back.
        _world.Key(Key.F12);
        Assert.False(console.pages.ActiveInHierarchy);

        // Choosing a page while minimised both unfolds the console and switches to that page, with
        // the other page turned off.
        console.sysBtn.Click();
        Assert.False(console.isMini);
        Assert.True(console.systemPage.ActiveInHierarchy);
        Assert.False(console.logPage.ActiveInHierarchy);

        console.logBtn.Click();
        Assert.True(console.logPage.ActiveInHierarchy);
        Assert.False(console.systemPage.ActiveInHierarchy);

        console.closeBtn.Click();
        Assert.False(console.isConsoleVisible);
        Assert.False(console.menu.ActiveInHierarchy);
    }

    [Fact]
    public void ClearEmptiesTheLog()
    {
        var console = _world.ShownConsole();
        console.showLog("something");
        console.clearBtn.Click();
        // The stored log and the text on screen are separate values, so both are checked.
        Assert.Equal("", console.logStr);
        Assert.Equal("", console.logTxt.Value);
    }

    [Fact]
    public void FrameRateAndMemoryAreShown()
    {
        var console = _world.ShownConsole();
        // Two seconds of frames give the counters time to produce a figure before they are read.
        _world.Host.RunSeconds(2);
        Assert.Equal(60f, console.lastFramerate);
        Assert.Equal("60", console.fpsTxt.Value);
        // Memory use varies from run to run, so only its sign is checked, and then that the text
        // shows the same number as the field.
        Assert.True(console.lastMemoryMb >= 0);
        Assert.Equal(console.lastMemoryMb.ToString(System.Globalization.CultureInfo.InvariantCulture), console.memoryTxt.Value);
    }

    [Fact]
    public void SystemPageListsTheDeviceFactsInOrder()
    {
        var console = _world.ShownConsole();
        var lines = console.infoTxt.Split('\n');
        // Each fact ends with a newline, so splitting 21 of them leaves one more piece after the
        // last.
        Assert.Equal(22, lines.Length); // 21 facts and the end of the last line
        Assert.Equal("<color=blue>deviceModel:</color> test-model", lines[0]);
        Assert.Equal("<color=blue>deviceName:</color> + test-name", lines[1]);
        Assert.Equal("<color=blue>deviceUniqueIdentifier:</color> device-1234", lines[3]);
        Assert.Equal("<color=blue>currentResolution:</color> 1080 x 1920", lines[5]);
        Assert.Equal("<color=blue>systemMemorySize:</color> 8192", lines[6]);
        Assert.Equal("<color=blue>processorCount:</color> 4", lines[16]);
        // ConsoleTestDevice supplies no graphics details, so facts that depend on them read
        // unknown.
        Assert.Equal("<color=blue>supportsShadows:</color> unknown", lines[20]);

        var rows = console.systemContainer.Content!.Children;
        Assert.Equal(21, rows.Count);
        Assert.Equal("test-cpu", rows[17].Find("value")!.GetComponent<Text>()!.Value);
    }
}
