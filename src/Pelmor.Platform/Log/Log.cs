namespace Pelmor.Platform.Logging;

/// <summary>Receives every log line; the console, a file and the crash log are sinks.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

public enum LogLevel { Debug, Warning, Error }

/// <summary>
/// Fixed-text log lines of the game. Debug lines are written only in debug builds (or when
/// <see cref="DebugEnabled"/> is switched on); warnings and errors always reach the sinks.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

#if DEBUG
    public static bool DebugEnabled { get; set; } = true;
#else
    public static bool DebugEnabled { get; set; }
#endif

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Debug(string line)
    {
        if (DebugEnabled) Emit(LogLevel.Debug, line);
    }

    public static void Warning(string line) => Emit(LogLevel.Warning, line);
    public static void Error(string line) => Emit(LogLevel.Error, line);

    public static void Exception(string where, Exception e) => Emit(LogLevel.Error, where + ":: " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    private static void Emit(LogLevel level, string line)
    {
        ILogSink[] sinks;
        lock (Gate) sinks = Sinks.Count == 0 ? Array.Empty<ILogSink>() : Sinks.ToArray();
        foreach (var s in sinks)
        {
            // A broken sink must never take the game down, nor be logged through itself again.
            try { s.Write(level, line); }
            catch (Exception e) { Console.Error.WriteLine("Log:: the sink " + s.GetType().Name + " failed: " + e); }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Debug) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(level + ": " + line);
    }
}

/// <summary>Keeps the last lines in memory (debug console, crash reports, tests).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Queue<string> _lines = new();
    private readonly int _capacity;
    public MemoryLogSink(int capacity = 2000) { _capacity = capacity; }

    public void Write(LogLevel level, string line)
    {
        lock (_lines)
        {
            _lines.Enqueue(line);
            while (_lines.Count > _capacity) _lines.Dequeue();
        }
    }

    public string[] Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Contains(string fragment) { lock (_lines) return _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal)); }
    public void Clear() { lock (_lines) _lines.Clear(); }
}
