using System.Globalization;

namespace Pelmor.Desktop.Diagnostics;

/// <summary>
/// Where the drawn frames' time goes: the scene's update, recording the triangles, handing them
/// to GL and presenting (where a software rasteriser finishes its fill), with the draws per frame.
/// </summary>
public sealed class FrameParts
{
    public enum Part { Update, Record, Submit, Present }

    private readonly FrameStats[] _parts = [new(), new(), new(), new()];
    private long _draws;
    private int _maxDraws;
    private int _frames;

    public void Add(double update, double record, double submit, double present, int draws)
    {
        _parts[(int)Part.Update].Add(update);
        _parts[(int)Part.Record].Add(record);
        _parts[(int)Part.Submit].Add(submit);
        _parts[(int)Part.Present].Add(present);
        _draws += draws;
        _maxDraws = Math.Max(_maxDraws, draws);
        _frames++;
    }

    public double Percentile(Part part, double percent) => _parts[(int)part].Percentile(percent);

    public string Summary(string label) => string.Format(CultureInfo.InvariantCulture,
        "{0} frame parts p50/p99 ms: update {1:0.00}/{2:0.00}, record {3:0.00}/{4:0.00}, submit {5:0.00}/{6:0.00}, present {7:0.00}/{8:0.00}; draws per frame {9:0.0} (max {10})",
        label, Percentile(Part.Update, 50), Percentile(Part.Update, 99), Percentile(Part.Record, 50), Percentile(Part.Record, 99),
        Percentile(Part.Submit, 50), Percentile(Part.Submit, 99), Percentile(Part.Present, 50), Percentile(Part.Present, 99),
        _frames > 0 ? (double)_draws / _frames : 0, _maxDraws);
}
