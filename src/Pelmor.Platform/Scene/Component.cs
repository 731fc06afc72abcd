using Pelmor.Platform.Timing;

namespace Pelmor.Platform.Scene;

/// <summary>
/// Behaviour attached to a node. Life cycle: Awake when added (or when its node first becomes
/// active), Start before its first Update, then FixedUpdate per fixed step and Update per frame,
/// OnDestroy at the end of the frame in which it or its node was destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; internal set; } = null!;
    public Scene Scene => Node.Scene;
    public GameTime Time => Node.Scene.Time;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node != null) Scene.NotifyEnabledChanged(this, value); // set before attaching: nothing to tell
        }
    }

    /// <summary>True while the component is enabled and its node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken;
    internal bool Started;
    /// <summary>Awake, not started, and inactive when its start was due: it waits for activation.</summary>
    internal bool AwaitsActivation;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnApplicationPause(bool paused) { }

    // The scene calls the hooks through these, so every assembly overrides them as plain
    // "protected override", whether or not it sees this assembly's internals.
    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void DestroySelf() => Node.Scene.DestroyComponent(this);

    // Timed tasks owned by this component; they end when it is destroyed.

    public TaskHandle Invoke(Action action, float seconds) => Scene.Tasks.Delay(this, seconds, action);

    public TaskHandle InvokeRepeating(Action action, float delay, float interval) =>
        Scene.Tasks.Repeat(this, delay, interval, action);

    public TaskHandle StartCoroutine(IEnumerator<object?> routine) => Scene.Tasks.Start(this, routine);

    /// <summary>Runs the action at the start of a fixed step, after that many seconds of fixed-step time.</summary>
    public TaskHandle InvokeOnStep(Action action, float seconds) => Scene.Tasks.DelayOnStep(this, seconds, action);

    /// <summary>Runs the action at fixed steps, first after the delay, then every interval.</summary>
    public TaskHandle InvokeRepeatingOnStep(Action action, float delay, float interval) =>
        Scene.Tasks.RepeatOnStep(this, delay, interval, action);

    /// <summary>Runs the action at the next fixed step.</summary>
    public TaskHandle InvokeNextFixedStep(Action action) => Scene.Tasks.NextFixedStep(this, action);

    /// <summary>Cancels every task this component owns.</summary>
    public void CancelInvokes() => Scene.Tasks.CancelOwnedBy(this);

    public override string ToString() => GetType().Name + "@" + Node.Name;
}
