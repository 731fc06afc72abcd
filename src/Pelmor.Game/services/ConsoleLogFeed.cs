using Pelmor.Platform.Logging;

namespace Pelmor.Game.Services;

/// <summary>
/// The debug console's ear on the log. Lines may be written on any thread (backend completions),
/// so they wait here until the console takes them on the main thread. A scene that stops running
/// frames cannot make the queue grow without end: past <see cref="MaxPending"/> the oldest go.
/// </summary>
public sealed class ConsoleLogFeed : ILogSink
{
    public const int MaxPending = 1000;

    private readonly object _gate = new();
    private List<(LogLevel Level, string Line)> _pending = new();

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_pending.Count >= MaxPending) _pending.RemoveAt(0);
            _pending.Add((level, line));
        }
    }

    /// <summary>Swaps the waiting lines into <paramref name="into"/> (emptied first) and returns it.</summary>
    public List<(LogLevel Level, string Line)> Drain(ref List<(LogLevel Level, string Line)> into)
    {
        into.Clear();
        lock (_gate) (_pending, into) = (into, _pending);
        return into;
    }

    /// <summary>
    /// Splits a line into the message and the stack trace after it, and names its kind. An error
    /// whose next lines are a stack trace ("   at …") came from an exception.
    /// </summary>
    public static (string Message, string StackTrace, ConsoleLogType Type) Classify(LogLevel level, string line)
    {
        var br = line.IndexOf('\n');
        var message = br < 0 ? line : line[..br];
        var stack = br < 0 ? "" : line[(br + 1)..];
        var type = level switch
        {
            LogLevel.Warning => ConsoleLogType.Warning,
            LogLevel.Error when stack.TrimStart().StartsWith("at ", StringComparison.Ordinal) => ConsoleLogType.Exception,
            LogLevel.Error => ConsoleLogType.Error,
            _ => ConsoleLogType.Log,
        };
        // An ordinary message keeps its own line breaks: it has no stack trace to split off.
        if (type == ConsoleLogType.Log) return (line, "", type);
        return (message, stack, type);
    }
}
