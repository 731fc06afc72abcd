using System.Globalization;

namespace Pelmor.Desktop.Diagnostics;

/// <summary>Collects frame times and reports their percentiles.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds = new(4096);
    private readonly string _label;

    /// <param name="label">What the summary line starts with (the program's name).</param>
    public FrameStats(string label = "Pelmor") { _label = label; }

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
        "{0} frame times over {1} frames: p50 {2:0.00} ms, p99 {3:0.00} ms, max {4:0.00} ms",
        _label, Count, Percentile(50), Percentile(99), Max);
}
