/*
 * Makes the order of life-cycle calls testable: recorders given the same list append to it as the
 * scene calls them, so it reads as one timeline across components. The optional actions let a test
 * change the scene from inside a hook.
 */
using Pelmor.Platform.Scene;

namespace Pelmor.Tests.Platform;

/// <summary>Writes "name.Hook" into a shared list for every life-cycle call; optional actions per hook.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Kept by reference, so the test reads the entries from the list it passed in.
    /// </summary>
    private readonly List<string> _log;
    private readonly string _name;

    public Recorder(List<string> log, string name)
    {
        _log = log;
        _name = name;
    }

    public Action? OnUpdateDo { get; set; }
    public Action? OnFixedUpdateDo { get; set; }
    public Action? OnDestroyDo { get; set; }
    /// <summary>
    /// False silences only the list entries of Update and FixedUpdate; the counters and actions go
    /// on.
    /// </summary>
    public bool LogUpdates { get; set; } = true;

    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }

    protected override void Awake() => _log.Add(_name + ".Awake");
    protected override void Start() => _log.Add(_name + ".Start");

    protected override void Update()
    {
        // Counted and logged before the action, so the call leaves its trace even if the action
        // throws.
        Updates++;
        if (LogUpdates) _log.Add(_name + ".Update");
        OnUpdateDo?.Invoke();
    }

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        if (LogUpdates) _log.Add(_name + ".FixedUpdate");
        OnFixedUpdateDo?.Invoke();
    }

    protected override void OnDestroy()
    {
        _log.Add(_name + ".OnDestroy");
        OnDestroyDo?.Invoke();
    }

    protected override void OnEnable() => _log.Add(_name + ".OnEnable");
    protected override void OnDisable() => _log.Add(_name + ".OnDisable");
    /// <summary>
    /// The flag is written as True or False, as in "A.OnApplicationPause(True)".
    /// </summary>
    protected override void OnApplicationPause(bool paused) => _log.Add(_name + ".OnApplicationPause(" + paused + ")");
}
