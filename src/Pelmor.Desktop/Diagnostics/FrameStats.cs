using System.Globalization;

namespace Pelmor.Desktop.Diagnostics;

/// <summary>Collects frame times and reports their percentiles.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = new(4096);

    public int Count => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    /// <summary>The value below which <paramref name="percent"/> % of the frames fall (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (_milliseconds.Count == 0) return 0;
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Max => _milliseconds.Count == 0 ? 0 : _milliseconds.Max();

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "Pelmor frame times over {0} frames: p50 {1:0.00} ms, p99 {2:0.00} ms, max {3:0.00} ms",
        Count, Percentile(50), Percentile(99), Max);
}
