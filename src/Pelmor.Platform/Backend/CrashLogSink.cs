using Pelmor.Platform.Logging;

namespace Pelmor.Platform.Backend;

/// <summary>Forwards every log line to the crash reporter; an error line also sends a report.</summary>
public sealed class CrashLogSink(ICrashLog crashLog) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        crashLog.Log(level == LogLevel.Debug ? line : level + ": " + line);
        if (level == LogLevel.Error) crashLog.Report();
    }
}
