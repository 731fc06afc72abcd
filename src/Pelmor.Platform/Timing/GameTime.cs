namespace Pelmor.Platform.Timing;

/// <summary>
/// The scene's clocks. Game time is real time × <see cref="TimeScale"/>; fixed steps of
/// <see cref="FixedDeltaTime"/> are taken from accumulated game time, at most
/// <see cref="MaxFixedStepsPerFrame"/> per frame. Inside a fixed step <see cref="DeltaTime"/>
/// reads the fixed step length.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;
    /// <summary>A frame longer than this (a stall, a debugger) counts as this long.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float _frameDelta;
    private float _accumulator;
    private float _timeScale = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Game seconds of this frame (or of this fixed step while one runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the scene started.</summary>
    public float Time { get; private set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Real seconds since the scene started, unaffected by the time scale.</summary>
    public double RealTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Starts a frame of <paramref name="realDelta"/> seconds; returns how many fixed steps it holds.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        _frameDelta = realDelta * _timeScale;
        Time += _frameDelta;
        _accumulator += _frameDelta;
        var steps = 0;
        while (_accumulator >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
        }
        // What is left past the cap is dropped rather than carried, so a slow machine slows the
        // game down instead of spiralling into ever more steps per frame.
        if (steps == MaxFixedStepsPerFrame && _accumulator >= FixedDeltaTime) _accumulator = 0;
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
    }

    internal void EndFixedStep()
    {
        FixedTime += FixedDeltaTime;
        InFixedStep = false;
    }
}
