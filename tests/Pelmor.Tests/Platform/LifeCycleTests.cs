/*
 * Checks when the scene calls a component's hooks: waking, starting, updating, pausing and being
 * destroyed. Recorder components write their calls to the shared _log, so the order across nodes
 * can be compared, and their callbacks let a test act from inside a hook. Destroying from inside a
 * frame takes effect at its end, but outside a frame at once, so it matters where a test calls
 * Destroy. Frames last 1/60 s against fixed steps of 0.02 s, so the first frame runs no step and
 * the next five run one each; the expected logs rely on that.
 */
using Pelmor.Platform.Scene;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Platform;

public class LifeCycleTests
{
    private readonly SceneHarness _h = new();
    private readonly List<string> _log = new();

    private Recorder Add(Node node, string name) => node.AddComponent(new Recorder(_log, name));

    [Fact]
    public void AwakeOnAddStartBeforeFirstUpdateThenFixedAndFrameUpdates()
    {
        Add(_h.Node(), "A");
        // Awake runs inside AddComponent, before any frame.
        Assert.Equal(["A.Awake"], _log);

        _h.Frames(); // 1/60 s holds no 0.02 s step yet
        _h.Frames(); // now one step is due
        Assert.Equal(["A.Awake", "A.Start", "A.Update", "A.FixedUpdate", "A.Update"], _log);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        var host = Add(_h.Node("Host"), "Host");
        host.LogUpdates = false;
        host.OnUpdateDo = () =>
        {
            // Late is added in the middle of the second frame: it wakes at once, but its Start and
            // first updates belong to the third.
            if (_h.FrameCount == 2) Add(_h.Node("Late"), "Late");
        };
        _h.Frames(2);
        Assert.Equal(["Host.Awake", "Host.Start", "Late.Awake"], _log);
        _h.Frames();
        Assert.Equal(["Host.Awake", "Host.Start", "Late.Awake", "Late.Start", "Late.FixedUpdate", "Late.Update"], _log);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrame()
    {
        var victim = _h.Node("Victim");
        var v = Add(victim, "V");
        v.LogUpdates = false;
        var killer = Add(_h.Node("Killer"), "K");
        killer.LogUpdates = false;
        var watcher = Add(_h.Node("Watcher"), "W");
        watcher.LogUpdates = false;
        var victimAliveDuringFrame = false;
        // The killer was added before the watcher, so the watcher's update in the same frame comes
        // after the Destroy call and must still find the victim alive.
        killer.OnUpdateDo = () => { if (_h.FrameCount == 2) victim.Destroy(); };
        watcher.OnUpdateDo = () => { if (_h.FrameCount == 2) victimAliveDuringFrame = !victim.IsDestroyed && !v.IsDestroyed; };
        var taskRanBeforeDestroy = false;
        // A delay of one and a half frames falls due in the second frame, the one in which the
        // node is destroyed. The flag becomes true only if the task ran and OnDestroy had not.
        v.Invoke(() => taskRanBeforeDestroy = !_log.Contains("V.OnDestroy"), 1.5f / 60f);

        _h.Frames(2);

        Assert.True(victimAliveDuringFrame);
        Assert.True(taskRanBeforeDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.Equal("V.OnDestroy", _log[^1]);
        Assert.DoesNotContain(victim, _h.Scene.Roots);
    }

    [Fact]
    public void ChildrenAreDestroyedWithTheirParentChildrenFirst()
    {
        var parent = _h.Node("P");
        var child = _h.Node("C", parent);
        var grandchild = _h.Node("G", child);
        Add(parent, "P");
        var c = Add(child, "C");
        Add(grandchild, "G");
        var childTask = c.InvokeRepeating(() => { }, 0, 0.1f);
        _h.Frames();
        // Drops the waking and update entries so that only the destruction order is left to
        // compare.
        _log.Clear();

        parent.Destroy(); // outside a frame: at once

        Assert.Equal(["G.OnDestroy", "C.OnDestroy", "P.OnDestroy"], _log);
        Assert.True(child.IsDestroyed && grandchild.IsDestroyed);
        // A repeating task ends with the component that started it.
        Assert.False(childTask.IsRunning);
        Assert.Equal(0, _h.Scene.ComponentCount);
        Assert.Empty(_h.Scene.Roots);
    }

    [Fact]
    public void DestroyedComponentAloneLeavesItsNode()
    {
        var node = _h.Node();
        var a = Add(node, "A");
        var b = Add(node, "B");
        a.DestroySelf();
        _h.Frames();
        // Only the component goes; its node stays, and GetComponent now finds the next one of that
        // type.
        Assert.True(a.IsDestroyed);
        Assert.Same(b, node.GetComponent<Recorder>());
        Assert.Contains("B.Update", _log);
        Assert.DoesNotContain("A.Update", _log);
    }

    [Fact]
    public void InactiveNodesGetNoUpdatesAndWakeOnlyWhenActivated()
    {
        var parent = _h.Node("Parent");
        parent.SetActive(false);
        var child = _h.Node("Child", parent);
        var r = Add(child, "C");
        _h.Frames(3);
        // Not even Awake runs while a parent is inactive.
        Assert.Empty(_log);

        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], _log);
        _h.Frames(2);
        // The clock ran on while the node slept: three frames left 0.01 s over, so each of the
        // next two holds one step.
        Assert.Equal(2, r.FixedUpdates);
        Assert.Equal(2, r.Updates);

        parent.SetActive(false);
        _h.Frames(5);
        Assert.Equal(2, r.Updates);
        Assert.Equal(2, r.FixedUpdates);
        Assert.Equal("C.OnDisable", _log[^1]);
    }

    [Fact]
    public void AComponentHiddenBeforeItsStartStartsWhenShownAgain()
    {
        var node = _h.Node("Spot");
        var r = Add(node, "R");
        node.SetActive(false);
        _h.Frames(4);
        Assert.DoesNotContain("R.Start", _log);

        node.SetActive(true);
        _h.Frames();
        // SkipWhile drops what was logged before the start. The component had woken when added,
        // and its delayed Start still comes before its first fixed step.
        Assert.Equal(["R.Start", "R.FixedUpdate", "R.Update"], _log.SkipWhile(l => l != "R.Start"));
        Assert.Equal(1, r.Updates);
    }

    [Fact]
    public void MovingUnderAnInactiveParentSwitchesTheSubtree()
    {
        var hidden = _h.Node("Hidden");
        hidden.SetActive(false);
        var shown = _h.Node("Shown");

        var sleeper = _h.Node("Sleeper", hidden);
        var s = Add(sleeper, "S");
        // The sleeper's own state never changes; leaving the inactive parent is enough to wake it,
        // and going back stops its updates.
        sleeper.SetParent(shown);
        Assert.Contains("S.Awake", _log);
        _h.Frames();
        Assert.Equal(1, s.Updates);

        sleeper.SetParent(hidden);
        _h.Frames(3);
        Assert.Equal(1, s.Updates);
    }

    [Fact]
    public void DisabledComponentIsSkippedButStillWakes()
    {
        var node = _h.Node();
        // Disabled before it is added, so it wakes without being enabled; OnEnable and Start wait
        // until the flag is set.
        var r = new Recorder(_log, "R") { Enabled = false };
        node.AddComponent(r);
        _h.Frames(3);
        Assert.Equal(["R.Awake"], _log);

        r.Enabled = true;
        _h.Frames();
        Assert.Equal(["R.Awake", "R.OnEnable", "R.Start", "R.FixedUpdate", "R.Update"], _log);
    }

    [Fact]
    public void ApplicationPauseReachesAwokenComponentsOncePerChange()
    {
        Add(_h.Node(), "A");
        var sleeping = _h.Node();
        sleeping.SetActive(false);
        Add(sleeping, "Asleep");

        _h.Scene.SetApplicationPaused(true);
        // Repeating the same state is no change and must reach nobody.
        _h.Scene.SetApplicationPaused(true);
        _h.Scene.SetApplicationPaused(false);

        // No frame has run, so the pause reaches a component that is awake but not yet started.
        // The one on the inactive node never woke and hears nothing.
        Assert.Equal(["A.Awake", "A.OnApplicationPause(True)", "A.OnApplicationPause(False)"], _log);
    }

    [Fact]
    public void ThrowingComponentIsLoggedAndTheFrameLoopGoesOn()
    {
        // The text is shared by both messages thrown below, and the expectation stays open until
        // the test returns.
        using var expected = LoggedErrors.Expect("blew up 7f3a");
        using var log = new LogCapture();
        var bad = Add(_h.Node("Bad"), "Bad");
        bad.OnUpdateDo = () => throw new InvalidOperationException("update blew up 7f3a");
        bad.OnFixedUpdateDo = () => throw new InvalidOperationException("fixed blew up 7f3a");
        var good = Add(_h.Node("Good"), "Good");
        var doomed = _h.Node("Doomed");
        Add(doomed, "D").OnUpdateDo = () => doomed.Destroy();

        _h.Frames(10);

        Assert.Equal(10, good.Updates);
        // An exception doesn't disable the component: it is called again in each of the ten
        // frames.
        Assert.Equal(10, bad.Updates);
        Assert.True(doomed.IsDestroyed);
        // The frame must be closed properly even after exceptions, because Destroy acts at once
        // only outside a frame.
        Assert.False(_h.Scene.IsInFrame);
        Assert.True(log.Contains("update blew up 7f3a"));
        Assert.True(log.Contains("fixed blew up 7f3a"));
    }

    [Fact]
    public void DestroyAllFromInsideAFrameWaitsForItsEnd()
    {
        using var log = new LogCapture();
        var first = Add(_h.Node("First"), "First");
        first.LogUpdates = false;
        var others = Enumerable.Range(0, 3).Select(i => Add(_h.Node("N" + i), "N" + i)).ToList();
        _h.Frames();
        first.OnUpdateDo = () => _h.Scene.DestroyAll();

        _h.Frames();

        // First updates before the others, yet each of them still gets its second update in the
        // frame that calls DestroyAll.
        Assert.All(others, o => Assert.Equal(2, o.Updates));
        Assert.Empty(_h.Scene.Roots);
        Assert.Equal(0, _h.Scene.ComponentCount);
    }

    [Fact]
    public void OnDestroyThatDestroysAnotherNodeOutsideAFrame()
    {
        var a = _h.Node("A");
        var b = _h.Node("B");
        // B is destroyed from within A's own destruction, and no frame runs to finish the work
        // later.
        Add(a, "A").OnDestroyDo = () => b.Destroy();
        Add(b, "B");

        a.Destroy();

        Assert.True(b.IsDestroyed);
        Assert.Equal(["A.Awake", "B.Awake", "A.OnDestroy", "B.OnDestroy"], _log);
    }

    [Fact]
    public async Task PostedWorkRunsAtTheStartOfTheNextFrame()
    {
        var ran = 0;
        // Posts from a thread-pool thread; the work itself waits for the frame below.
        await Task.Run(() => _h.Scene.Post(() => ran++));
        Assert.Equal(0, ran);
        _h.Frames();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void WorkThatPostsItselfRunsOncePerFrame()
    {
        var runs = 0;
        // Work posted while posted work is running must wait for the next frame, or this function
        // would keep the first frame from ending.
        void Again() { runs++; _h.Scene.Post(Again); }
        _h.Scene.Post(Again);
        _h.Frames(3);
        Assert.Equal(3, runs);
    }
}
