using Pelmor.Game.Services;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Logging;

namespace Pelmor.Game.Shell;

/// <summary>
/// Hands every log line of the game to the crash reporter as "{type} :: {message} \n {stack}";
/// an error also asks for a report (the reporter itself spaces reports out).
/// </summary>
public sealed class CrashReportForwarder : ILogSink
{
    private readonly Func<ICrashLog?> _crashLog;

    public CrashReportForwarder(Func<ICrashLog?>? crashLog = null)
    {
        _crashLog = crashLog ?? (() => ServerConnector.instance?.crashLog);
    }

    public static string Format(LogLevel level, string line, string stackTrace = "") =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} :: {1} \n {2}", TypeName(level), line, stackTrace);

    /// <summary>The message types as crash reports name them.</summary>
    public static string TypeName(LogLevel level) => level switch
    {
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Log",
    };

    public void Write(LogLevel level, string line)
    {
        var crashLog = _crashLog();
        if (crashLog == null) return;
        crashLog.Log(Format(level, line));
        if (level == LogLevel.Error) crashLog.Report();
    }
}
