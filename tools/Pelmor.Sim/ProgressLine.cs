using System.Diagnostics;

namespace Pelmor.Sim;

/// <summary>Shows how far a long run is, on standard error so the table stays clean.</summary>
public sealed class ProgressLine
{
    private readonly int _total;
    private readonly string _label;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _sameLine = !Console.IsErrorRedirected;
    private long _lastShownMs = -1000;
    private int _lastTenth;
    private readonly object _gate = new();

    public ProgressLine(int total, string label)
    {
        _total = total;
        _label = label;
    }

    public void report(int done)
    {
        lock (_gate)
        {
            var ms = _clock.ElapsedMilliseconds;
            if (_sameLine)
            {
                if (ms - _lastShownMs < 500 && done < _total) return;
                _lastShownMs = ms;
                Console.Error.Write("\r" + Text(done, ms));
                return;
            }
            // Redirected: a line at every tenth, so a log shows the run moving without flooding.
            var tenth = done * 10 / _total;
            if (tenth == _lastTenth) return;
            _lastTenth = tenth;
            Console.Error.WriteLine(Text(done, ms));
        }
    }

    public void finish()
    {
        if (_sameLine) Console.Error.WriteLine();
    }

    private string Text(int done, long ms)
    {
        var rate = ms > 0 ? done * 1000.0 / ms : 0;
        return $"{_label}: {done}/{_total} matches ({rate:0} per s)";
    }
}
