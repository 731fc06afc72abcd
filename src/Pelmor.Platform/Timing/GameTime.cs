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

    // Frame times like 1/60 never sum exactly; without this slack a step that is due by the
    // numbers would slip to the next frame now and then.
    private const double StepSlack = 1e-6;

    private float _frameDelta;
    private double _accumulator;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    // Clocks are summed in double: a float clock loses whole milliseconds after a few hours.
    private double _time;
    private double _fixedTime;

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be a positive number of seconds");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Game seconds of this frame (or of this fixed step while one runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the scene started.</summary>
    public float Time => (float)_time;

    /// <summary>Game seconds since the scene started, at full precision.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Game time at the start of the current fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>Game time at the start of the current fixed step (between steps: of the next one), at full precision.</summary>
    public double FixedTimeAsDouble => _fixedTime;

    /// <summary>
    /// How far game time has run past the last fixed step, as a fraction of a step (0 to 1): what
    /// a view needs to draw between the last two steps.
    /// </summary>
    public float StepAlpha => (float)Math.Clamp(_accumulator / _fixedDeltaTime, 0.0, 1.0);

    /// <summary>
    /// Real seconds since the scene started, unaffected by the time scale. Unlike the frame's
    /// step this is not capped, so time spent in a stall or in the background is all counted.
    /// </summary>
    public double RealTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0 && !float.IsInfinity(value) ? value : 0; // NaN and negatives freeze
    }

    /// <summary>
    /// When this frame began, as a <see cref="System.Diagnostics.Stopwatch"/> timestamp: the moment
    /// <see cref="RealTime"/> stands for. A clock read later in the frame can be given as of then.
    /// </summary>
    public long FrameStartTimestamp { get; private set; }

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Starts a frame of <paramref name="realDelta"/> seconds that stands for the moment
    /// <paramref name="startedAt"/> (a <see cref="System.Diagnostics.Stopwatch"/> timestamp; now
    /// when 0); returns how many fixed steps it holds.
    /// </summary>
    internal int BeginFrame(float realDelta, long startedAt = 0)
    {
        if (!(realDelta > 0) || float.IsInfinity(realDelta)) realDelta = 0;
        RealTime += realDelta;
        FrameStartTimestamp = startedAt > 0 ? startedAt : System.Diagnostics.Stopwatch.GetTimestamp();
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _frameDelta = realDelta * _timeScale;
        _time += _frameDelta;
        _accumulator += _frameDelta;
        var steps = 0;
        var step = (double)_fixedDeltaTime;
        while (_accumulator + StepSlack >= step && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
        }
        if (_accumulator < 0) _accumulator = 0;
        // Whole steps left past the cap are dropped rather than carried, so a slow machine slows
        // the game down instead of spiralling into ever more steps per frame.
        if (_accumulator + StepSlack >= step) _accumulator %= step;
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
    }

    internal void EndFixedStep()
    {
        _fixedTime += _fixedDeltaTime;
        InFixedStep = false;
    }
}
