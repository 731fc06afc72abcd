using Pelmor.Platform.Content;
using Pelmor.Platform.Device;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Physics;
using Pelmor.Platform.Randomness;
using Pelmor.Platform.Timing;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Platform.Scene;

/// <summary>
/// The single scene of the game: a forest of root nodes and the clocks, tasks, tweens, physics,
/// pointer input and randomness that its components share. One frame runs, in order:
/// pointer input → fixed steps (tasks waiting for a step, FixedUpdate, physics, step tasks) →
/// Update → timed tasks → tweens → destruction.
/// </summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();
    private readonly List<Component> _components = new();
    // The components that override Update or FixedUpdate, in registration order like _components.
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private List<Component> _awaitingStart = new();
    private List<Component> _startingNow = new();
    private List<Node> _destroyQueue = new();
    private List<Node> _destroyingNodes = new();
    private List<Component> _componentDestroyQueue = new();
    private List<Component> _destroyingComponents = new();
    private readonly List<Component> _pauseTargets = new();
    private readonly Queue<Action> _posted = new();
    private bool _paused;
    private bool _flushing;

    public Scene(int seed = 0, HostServices? services = null)
    {
        Time = new GameTime();
        Tasks = new TaskRunner(Time);
        Tweens = new TweenRunner(Time);
        Physics = new PhysicsWorld(this);
        Input = new PointerInput(this);
        Random = new Rng(seed);
        Services = services ?? HostServices.Headless();
        Resources = Services.Resources;
    }

    public GameTime Time { get; }
    public TaskRunner Tasks { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public PointerInput Input { get; }
    public Rng Random { get; }
    public HostServices Services { get; }
    public Resources Resources { get; }
    public ListView<Node> Roots => new(_roots);

    /// <summary>Number of live components (including inactive ones).</summary>
    public int ComponentCount => _components.Count;

    /// <summary>Frames a host has put on screen so far; the headless host draws none.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Called by a window host each time it has presented a frame.</summary>
    public void NotifyFrameDrawn() => FramesDrawn++;

    /// <summary>Where the frame loop is, for callbacks that need to know (and for tests).</summary>
    public bool IsInFrame { get; private set; }

    /// <summary>Changes whenever a node is switched on or off, moved or destroyed (nodes keep their activity until then).</summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    public Node CreateNode(string name = "Node")
    {
        var node = new Node(this, name);
        _roots.Add(node);
        return node;
    }

    internal void AddRoot(Node n) => _roots.Add(n);
    internal void RemoveRoot(Node n) => _roots.Remove(n);
    internal int RootIndex(Node n) => _roots.IndexOf(n);
    internal void MoveRootLast(Node n) { _roots.Remove(n); _roots.Add(n); }
    internal void MoveRootFirst(Node n) { _roots.Remove(n); _roots.Insert(0, n); }
    internal void MoveRootTo(Node n, int index) { _roots.Remove(n); _roots.Insert(Math.Clamp(index, 0, _roots.Count), n); }

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        var (update, fixedUpdate) = ComponentHooks.Of(c.GetType());
        if (update) _updaters.Add(c);
        if (fixedUpdate) _fixedUpdaters.Add(c);
        // Every component may come back to start at once (a big subtree activated): room is made
        // now, while components are being added, never in a steady frame.
        _awaitingStart.EnsureCapacity(_components.Count);
        _startingNow.EnsureCapacity(_components.Count);
        if (c.Node.ActiveInHierarchy) AwakeComponent(c);
    }

    private void AwakeComponent(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Safe(c, static x => x.CallAwake(), "Awake");
        if (!c.IsDestroyed) _awaitingStart.Add(c);
    }

    internal void OnActiveChanged(Node node, bool active)
    {
        if (active) AwakeSubtree(node);
        NotifyEnabled(node, active, isChangedNode: true);
    }

    private void AwakeSubtree(Node node)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components)
        {
            AwakeComponent(c);
            ResumeStart(c);
        }
        foreach (var child in node.Children) AwakeSubtree(child);
    }

    private void NotifyEnabled(Node node, bool active, bool isChangedNode)
    {
        // Below the node that changed, subtrees switched off by themselves hear nothing; the node
        // itself was just switched off when it goes inactive, and must still tell its components.
        if (!isChangedNode && !node.ActiveSelf) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Enabled && c.Awoken && !c.IsDestroyed)
                Safe(c, active ? static x => x.CallOnEnable() : static x => x.CallOnDisable(), active ? "OnEnable" : "OnDisable");
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) NotifyEnabled(children[i], active, isChangedNode: false);
    }

    internal static void NotifyEnabledChanged(Component c, bool enabled)
    {
        if (enabled && !c.IsDestroyed) c.Scene.ResumeStart(c);
        // A component that has not woken, or sits in an inactive subtree, hears about it on activation.
        if (!c.Awoken || c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        Safe(c, enabled ? static x => x.CallOnEnable() : static x => x.CallOnDisable(), enabled ? "OnEnable" : "OnDisable");
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds. A caller that paces frames on
    /// a clock of its own (a test stepping devices a fixed 1/60 s at a time, which fall behind the
    /// wall clock under load and catch up) names the moment the frame stands for in
    /// <paramref name="startedAt"/> (a Stopwatch timestamp); otherwise the frame starts now.
    /// </summary>
    public void Frame(float realDelta, long startedAt = 0)
    {
        IsInFrame = true;
        try
        {
            var steps = Time.BeginFrame(realDelta, startedAt);
            RunPosted();
            Input.Dispatch();
            RunStarts();
            for (var i = 0; i < steps; i++) FixedStep();
            Time.InFixedStep = false;

            var count = _updaters.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _updaters[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                // Called here, not through Safe's delegate: this and the fixed step's loop run every
                // frame for every updating component.
                try { c.CallUpdate(); }
                catch (Exception e) { Log.Exception(c + " Update", e); }
            }
            Tasks.RunFrame();
            Tweens.RunFrame();
        }
        finally
        {
            Time.InFixedStep = false;
            IsInFrame = false;
        }
        FlushDestroyed();
    }

    /// <summary>
    /// Queues work for the main thread from any thread (file and network completions); it runs at
    /// the start of the next frame.
    /// </summary>
    public void Post(Action action)
    {
        lock (_posted)
        {
            _posted.Enqueue(action);
            _postedCount = _posted.Count;
        }
    }

    // Looked at without the lock by every frame: almost no frame has anything posted, and a
    // lock taken each frame showed up in a headless match's time.
    private volatile int _postedCount;

    private void RunPosted()
    {
        // Only what was queued before this frame: work that posts more runs next frame, so a
        // self-posting callback cannot hold the frame for ever.
        if (_postedCount == 0) return;
        int pending;
        lock (_posted) pending = _posted.Count;
        for (var i = 0; i < pending; i++)
        {
            Action a;
            lock (_posted)
            {
                a = _posted.Dequeue();
                _postedCount = _posted.Count;
            }
            try { a(); }
            catch (Exception e) { Log.Exception("Scene posted work", e); }
        }
    }

    private void FixedStep()
    {
        Time.BeginFixedStep();
        Tasks.RunFixedStep();
        var count = _fixedUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _fixedUpdaters[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.CallFixedUpdate(); }
            catch (Exception e) { Log.Exception(c + " FixedUpdate", e); }
        }
        Physics.Step(Time.FixedDeltaTime);
        Tasks.RunStepEnd();
        Time.EndFixedStep();
    }

    private void RunStarts()
    {
        // Start may add components; those start in the next frame.
        if (_awaitingStart.Count == 0) return;
        (_startingNow, _awaitingStart) = (_awaitingStart, _startingNow);
        for (var i = 0; i < _startingNow.Count; i++)
        {
            var c = _startingNow[i];
            if (c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { c.AwaitsActivation = true; continue; }
            c.Started = true;
            Safe(c, static x => x.CallStart(), "Start");
        }
        _startingNow.Clear();
    }

    // An awake component that was inactive when its start was due waits, unlooked-at, for its
    // node to be activated or itself to be enabled; then it starts at the next frame's beginning.
    private void ResumeStart(Component c)
    {
        if (!c.AwaitsActivation) return;
        c.AwaitsActivation = false;
        _awaitingStart.Add(c);
    }

    /// <summary>Tells every component that the application lost (true) or regained (false) the foreground.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        // A copy: a handler may add or destroy components.
        _pauseTargets.Clear();
        _pauseTargets.AddRange(_components);
        foreach (var c in _pauseTargets)
            if (c.Awoken && !c.IsDestroyed)
                Safe(c, paused ? static x => x.CallOnApplicationPause(true) : static x => x.CallOnApplicationPause(false), "OnApplicationPause");
        _pauseTargets.Clear();
    }

    public bool IsApplicationPaused => _paused;

    internal void Destroy(Node node)
    {
        if (node.PendingDestroy || node.IsDestroyed) return;
        MarkPending(node);
        _destroyQueue.Add(node);
        FlushDestroyed();
    }

    private static void MarkPending(Node node)
    {
        node.PendingDestroy = true;
        foreach (var c in node.Children) MarkPending(c);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
        FlushDestroyed();
    }

    /// <summary>
    /// Destroys what was marked: children before parents, OnDestroy once each. Inside a frame this
    /// waits for the frame's end, so the component lists are never compacted under a running loop.
    /// </summary>
    public void FlushDestroyed()
    {
        // OnDestroy may destroy more; the loop below picks that up instead of recursing.
        if (_flushing || IsInFrame) return;
        // Nothing marked: nothing to destroy or compact.
        if (_destroyQueue.Count == 0 && _componentDestroyQueue.Count == 0) return;
        FlushNow();
    }

    private void FlushNow()
    {
        _flushing = true;
        try
        {
            while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
            {
                (_destroyingComponents, _componentDestroyQueue) = (_componentDestroyQueue, _destroyingComponents);
                foreach (var c in _destroyingComponents) DestroyOne(c);
                _destroyingComponents.Clear();

                (_destroyingNodes, _destroyQueue) = (_destroyQueue, _destroyingNodes);
                foreach (var n in _destroyingNodes)
                {
                    if (n.IsDestroyed) continue;
                    DestroySubtree(n);
                    if (n.Parent != null) n.SetParentDetached();
                    else _roots.Remove(n);
                }
                _destroyingNodes.Clear();
            }
            Compact(_components);
            Compact(_updaters);
            Compact(_fixedUpdaters);
        }
        finally { _flushing = false; }
    }

    private static void Compact(List<Component> list)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
            if (!list[r].IsDestroyed) list[w++] = list[r];
        list.RemoveRange(w, list.Count - w);
    }

    private void DestroySubtree(Node n)
    {
        for (var i = n.Children.Count - 1; i >= 0; i--) DestroySubtree(n.Children[i]);
        // Backwards: each destroyed component leaves the node's list.
        for (var i = n.Components.Count - 1; i >= 0; i--)
            if (i < n.Components.Count) DestroyOne(n.Components[i]);
        Tweens.KillTarget(n);
        Input.Forget(n);
        n.IsDestroyed = true;
    }

    private void DestroyOne(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        Tasks.CancelOwnedBy(c);
        if (c.Awoken) Safe(c, static x => x.CallOnDestroy(), "OnDestroy");
        c.Node.RemoveComponent(c);
    }

    /// <summary>Destroys every node now (used when a host shuts down or a test ends).</summary>
    public void DestroyAll()
    {
        foreach (var r in _roots.ToArray()) Destroy(r);
        FlushDestroyed();
    }

    /// <summary>Visits active nodes in draw order (parents before children, earlier siblings first).</summary>
    public void VisitActive(Action<Node> visit)
    {
        foreach (var r in _roots) Visit(r, visit);
    }

    private static void Visit(Node n, Action<Node> visit)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        visit(n);
        var children = n.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], visit);
    }

    internal static void Safe(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(c + " " + what, e); }
    }
}
