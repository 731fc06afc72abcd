using LiteNetLib;

namespace Pelmor.Server.Diagnostics;

/// <summary>
/// LiteNetLib's own log lines, into ours. The library writes a line for each malformed datagram,
/// so anyone can make it write thousands a second: the first few lines of each period go through
/// (their first line only, never a stack trace), the rest are counted and reported once a period.
/// </summary>
public sealed class LiteNetLogBridge : INetLogger, IDisposable
{
    private readonly ILogger _log;
    private readonly int _linesPerPeriod;
    private readonly TimeSpan _period;
    private readonly Timer _timer;
    private readonly object _gate = new();
    private int _written;
    private long _leftOut;

    public LiteNetLogBridge(ILogger log, int linesPerPeriod, TimeSpan period)
    {
        _log = log;
        _linesPerPeriod = linesPerPeriod;
        _period = period;
        _timer = new Timer(_ => EndPeriod(), null, period, period);
    }

    /// <summary>Lines counted instead of written since the bridge was made.</summary>
    public long LeftOutTotal { get; private set; }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        lock (_gate)
        {
            if (_written >= _linesPerPeriod)
            {
                _leftOut++;
                LeftOutTotal++;
                return;
            }
            _written++;
        }
        var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        var newline = text.IndexOfAny(['\r', '\n']);
        if (newline >= 0) text = text[..newline];
        _log.Log(level switch
        {
            NetLogLevel.Error => LogLevel.Warning, // the library's errors are about what peers sent us
            NetLogLevel.Warning => LogLevel.Warning,
            NetLogLevel.Info => LogLevel.Information,
            _ => LogLevel.Debug,
        }, "LiteNetLib: {Line}", text);
    }

    private void EndPeriod()
    {
        long leftOut;
        lock (_gate)
        {
            leftOut = _leftOut;
            _leftOut = 0;
            _written = 0;
        }
        if (leftOut > 0)
            _log.LogWarning("LiteNetLib: {Count} more lines in the last {Seconds} s were left out", leftOut, (int)_period.TotalSeconds);
    }

    public void Dispose()
    {
        _timer.Dispose();
        EndPeriod();
    }
}
