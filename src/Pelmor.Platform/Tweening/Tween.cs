using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.Tweening;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A value animated from its value at start (after the delay) to an end value. Configure with the
/// fluent setters right after creation. A tween bound to a node is killed when the node is destroyed.
/// </summary>
public abstract class Tween
{
    // Sums of frame times miss round ends by a hair; within this a tween counts as arrived.
    private const double EndSlack = 1e-6;

    private Action? _onComplete;
    private bool _started;
    private int _loopsDone;
    private double _elapsed;

    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool Unscaled { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Node? Target { get; internal set; }
    public object? Id { get; private set; }
    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed => (float)_elapsed;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Runs on real time, so it plays while the game time is frozen.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    /// <summary>Number of plays; -1 repeats until killed.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    public Tween SetId(object id) { Id = id; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) { CaptureStart(); _started = true; }
            Apply(LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f);
            Finish();
        }
        IsKilled = true;
    }

    /// <summary>Advances by game or real seconds; returns false once finished.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (Target != null && (Target.IsDestroyed || Target.PendingDestroy)) { IsKilled = true; return false; }
        var dt = Unscaled ? unscaledDelta : scaledDelta;
        _elapsed += dt;
        if (_elapsed + EndSlack < Delay) return true;
        if (!_started) { CaptureStart(); _started = true; }
        var played = _elapsed - Delay;
        var t = Duration <= 0 || played + EndSlack >= Duration ? 1f : (float)Math.Clamp(played / Duration, 0, 1);
        var forward = LoopType == LoopType.Restart || _loopsDone % 2 == 0;
        try { Apply(Easing.Evaluate(Ease, forward ? t : 1 - t)); }
        catch (Exception e) { Log.Exception("Tween", e); IsKilled = true; return false; }
        if (t < 1f) return true;
        _loopsDone++;
        if (Loops < 0 || _loopsDone < Loops)
        {
            _elapsed = Delay + Math.Max(0, played - Duration);
            if (LoopType == LoopType.Restart) CaptureRestart();
            return true;
        }
        Finish();
        return false;
    }

    private void Finish()
    {
        IsComplete = true;
        try { _onComplete?.Invoke(); }
        catch (Exception e) { Log.Exception("Tween onComplete", e); }
    }

    /// <summary>Reads the current value as the start.</summary>
    protected abstract void CaptureStart();
    /// <summary>Called before each restart loop; the start value stays the first one.</summary>
    protected virtual void CaptureRestart() { }
    /// <summary>Sets the value for eased progress p (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float p);
}

public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _end;
    private float _start;

    public FloatTween(Func<float> get, Action<float> set, float end) { _get = get; _set = set; _end = end; }
    protected override void CaptureStart() => _start = _get();
    protected override void Apply(float p) => _set(_start + (_end - _start) * p);
}

public sealed class Vector2Tween : Tween
{
    private readonly Func<System.Numerics.Vector2> _get;
    private readonly Action<System.Numerics.Vector2> _set;
    private readonly System.Numerics.Vector2 _end;
    private System.Numerics.Vector2 _start;

    public Vector2Tween(Func<System.Numerics.Vector2> get, Action<System.Numerics.Vector2> set, System.Numerics.Vector2 end)
    { _get = get; _set = set; _end = end; }
    protected override void CaptureStart() => _start = _get();
    protected override void Apply(float p) => _set(_start + (_end - _start) * p);
}

public sealed class ColorTween : Tween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private readonly Color _end;
    private Color _start;

    public ColorTween(Func<Color> get, Action<Color> set, Color end) { _get = get; _set = set; _end = end; }
    protected override void CaptureStart() => _start = _get();
    protected override void Apply(float p) => _set(Color.Lerp(_start, _end, p));
}
