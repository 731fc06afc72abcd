using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Pelmor.Server.Diagnostics;

/// <summary>
/// Counts refusals by reason and writes one line per period instead of one per refusal, so a
/// flood of bad requests costs a counter each and leaves a readable log.
/// </summary>
public sealed class RefusalTally : IDisposable
{
    private readonly ILogger _log;
    private readonly string _what;
    private readonly TimeSpan _period;
    private readonly ConcurrentDictionary<string, StrongBox<long>> _counts = new(StringComparer.Ordinal);
    private readonly Timer _timer;
    private long _total;

    public RefusalTally(ILogger log, string what, TimeSpan period)
    {
        _log = log;
        _what = what;
        _period = period;
        _timer = new Timer(_ => Report(), null, period, period);
    }

    /// <summary>Everything counted since the tally was made.</summary>
    public long Total => Interlocked.Read(ref _total);

    public void Count(string reason)
    {
        var box = _counts.GetOrAdd(reason, _ => new StrongBox<long>());
        Interlocked.Increment(ref box.Value);
        Interlocked.Increment(ref _total);
    }

    /// <summary>Writes the counts since the last report, if there were any, and starts again from zero.</summary>
    public void Report()
    {
        var parts = new List<string>();
        long sum = 0;
        foreach (var (reason, box) in _counts.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var n = Interlocked.Exchange(ref box.Value, 0);
            if (n == 0) continue;
            sum += n;
            parts.Add(reason + "=" + n);
        }
        if (sum == 0) return;
        _log.LogWarning("{What} refused {Count} in the last {Seconds} s: {Reasons}", _what, sum, (int)_period.TotalSeconds, string.Join(' ', parts));
    }

    public void Dispose()
    {
        _timer.Dispose();
        Report();
    }
}
