using System.Diagnostics;
using System.Globalization;

namespace Pelmor.Desktop.Diagnostics;

/// <summary>
/// The process's CPU time (every thread, the software GL driver's included) over the steady
/// frames, so the cost of a frame can be compared with the wall time it took.
/// </summary>
public sealed class CpuMeter
{
    private TimeSpan _cpuAtStart;
    private long _wallAtStart;

    public void Start()
    {
        _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        _wallAtStart = Stopwatch.GetTimestamp();
    }

    public string Summary(string label, int frames)
    {
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds;
        var wall = Stopwatch.GetElapsedTime(_wallAtStart).TotalMilliseconds;
        return string.Format(CultureInfo.InvariantCulture,
            "{0} CPU over {1} frames: {2:0} ms in {3:0} ms, {4:0.00} ms per frame",
            label, frames, cpu, wall, frames > 0 ? cpu / frames : 0);
    }
}
