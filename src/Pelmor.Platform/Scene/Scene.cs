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
/// pointer input → fixed steps → Update → timed tasks → tweens → destruction.
/// </summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _awaitingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly Queue<Action> _posted = new();
    private bool _paused;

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
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Number of live components (including inactive ones).</summary>
    public int ComponentCount => _components.Count;

    /// <summary>Where the frame loop is, for callbacks that need to know (and for tests).</summary>
    public bool IsInFrame { get; private set; }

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

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        if (c.Node.ActiveInHierarchy) AwakeComponent(c);
    }

    private void AwakeComponent(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Safe(c, static x => x.Awake(), "Awake");
        if (!c.IsDestroyed) _awaitingStart.Add(c);
    }

    internal void OnActiveChanged(Node node, bool active)
    {
        if (active) AwakeSubtree(node);
        NotifyEnabled(node, active);
    }

    private void AwakeSubtree(Node node)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components) AwakeComponent(c);
        foreach (var child in node.Children) AwakeSubtree(child);
    }

    private void NotifyEnabled(Node node, bool active)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Components)
            if (c.Enabled && c.Awoken && !c.IsDestroyed)
                Safe(c, active ? static x => x.OnEnable() : static x => x.OnDisable(), active ? "OnEnable" : "OnDisable");
        foreach (var child in node.Children) NotifyEnabled(child, active);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        IsInFrame = true;
        var steps = Time.BeginFrame(realDelta);
        RunPosted();
        Input.Dispatch();
        RunStarts();
        for (var i = 0; i < steps; i++) FixedStep();
        Time.InFixedStep = false;

        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && c.IsActiveAndEnabled) Safe(c, static x => x.Update(), "Update");
        }
        Tasks.RunFrame();
        Tweens.RunFrame();
        FlushDestroyed();
        IsInFrame = false;
    }

    /// <summary>
    /// Queues work for the main thread from any thread (file and network completions); it runs at
    /// the start of the next frame.
    /// </summary>
    public void Post(Action action)
    {
        lock (_posted) _posted.Enqueue(action);
    }

    private void RunPosted()
    {
        while (true)
        {
            Action a;
            lock (_posted)
            {
                if (_posted.Count == 0) return;
                a = _posted.Dequeue();
            }
            try { a(); }
            catch (Exception e) { Log.Exception("Scene posted work", e); }
        }
    }

    private void FixedStep()
    {
        Time.BeginFixedStep();
        Tasks.RunFixedStep();
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.Started && c.IsActiveAndEnabled) Safe(c, static x => x.FixedUpdate(), "FixedUpdate");
        }
        Physics.Step(Time.FixedDeltaTime);
        Time.EndFixedStep();
    }

    private void RunStarts()
    {
        // Start may add components; those start in the next frame.
        if (_awaitingStart.Count == 0) return;
        // Components of inactive nodes wait here frame after frame: copy into a reused list, not a new array.
        var pending = _startBuffer;
        pending.Clear();
        pending.AddRange(_awaitingStart);
        _awaitingStart.Clear();
        foreach (var c in pending)
        {
            if (c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { _awaitingStart.Add(c); continue; }
            c.Started = true;
            Safe(c, static x => x.Start(), "Start");
        }
    }

    /// <summary>Tells every component that the application lost (true) or regained (false) the foreground.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed) Safe(c, paused ? static x => x.OnApplicationPause(true) : static x => x.OnApplicationPause(false), "OnApplicationPause");
    }

    public bool IsApplicationPaused => _paused;

    internal void Destroy(Node node)
    {
        if (node.PendingDestroy || node.IsDestroyed) return;
        MarkPending(node);
        _destroyQueue.Add(node);
        if (!IsInFrame) FlushDestroyed();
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
        if (!IsInFrame) FlushDestroyed();
    }

    /// <summary>Destroys what was marked this frame: children before parents, OnDestroy once each.</summary>
    public void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyOne(c);

            var nodes = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var n in nodes)
            {
                if (n.IsDestroyed) continue;
                DestroySubtree(n);
                if (n.Parent != null) n.SetParentDetached();
                else _roots.Remove(n);
            }
        }
        var w = 0;
        for (var r = 0; r < _components.Count; r++)
            if (!_components[r].IsDestroyed) _components[w++] = _components[r];
        _components.RemoveRange(w, _components.Count - w);
    }

    private void DestroySubtree(Node n)
    {
        for (var i = n.Children.Count - 1; i >= 0; i--) DestroySubtree(n.Children[i]);
        foreach (var c in n.Components.ToArray()) DestroyOne(c);
        Tweens.KillTarget(n);
        Input.Forget(n);
        n.IsDestroyed = true;
    }

    private void DestroyOne(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        Tasks.CancelOwnedBy(c);
        if (c.Awoken) Safe(c, static x => x.OnDestroy(), "OnDestroy");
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

    private static void Safe(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(c + " " + what, e); }
    }
}
