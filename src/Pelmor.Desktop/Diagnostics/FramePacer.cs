using System.Diagnostics;

namespace Pelmor.Desktop.Diagnostics;

/// <summary>
/// Holds the game to 60 frames per second. Vertical sync does that by itself where the driver
/// honours it; where it does not (a virtual display, some drivers) frames come back much faster,
/// and then the pacer waits out the rest of each frame itself.
/// </summary>
internal sealed class FramePacer
{
    public const double TargetSeconds = 1.0 / 60.0;
    private const int ProbeFrames = 30;
    private const double VsyncMissingBelowSeconds = 0.012;

    private readonly bool _enabled;
    private readonly Stopwatch _clock;
    private readonly List<double> _probe = new(ProbeFrames);
    private double _lastStart = -1;
    private double _nextTarget;

    /// <param name="clock">The host's clock, so frame start times compare with its other readings.</param>
    public FramePacer(Stopwatch clock, bool enabled)
    {
        _clock = clock;
        _enabled = enabled;
    }

    /// <summary>True once the pacer found that vsync does not hold frames back and took over.</summary>
    public bool Pacing { get; private set; }

    /// <summary>Called at the start of a frame: waits if needed, then returns the frame's start time in seconds.</summary>
    public double BeginFrame()
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (!_enabled) return _lastStart = now;
        if (!Pacing && _lastStart >= 0)
        {
            _probe.Add(now - _lastStart);
            if (_probe.Count == ProbeFrames)
            {
                _probe.Sort();
                Pacing = _probe[ProbeFrames / 2] < VsyncMissingBelowSeconds;
                if (!Pacing) _probe.Clear();
                _nextTarget = now + TargetSeconds;
            }
        }
        else if (Pacing)
        {
            if (now < _nextTarget)
            {
                var waitMs = (_nextTarget - now) * 1000;
                if (waitMs > 2) Thread.Sleep((int)(waitMs - 1.5));
                while (_clock.Elapsed.TotalSeconds < _nextTarget) Thread.SpinWait(50);
                now = _clock.Elapsed.TotalSeconds;
            }
            // Fell more than a frame behind: start counting afresh instead of rushing to catch up.
            _nextTarget = now - _nextTarget > TargetSeconds ? now + TargetSeconds : _nextTarget + TargetSeconds;
        }
        return _lastStart = now;
    }
}
