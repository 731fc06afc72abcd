using Pelmor.Platform.Logging;

namespace Pelmor.Sim;

/// <summary>
/// An error-level log line fails the match that logged it: the game catches and logs what a
/// component, task or tween throws, and a simulated match must not count as played when it did.
/// Each worker thread watches its own match; a line from any other thread fails the run.
/// </summary>
internal sealed class ErrorWatch : ILogSink, IDisposable
{
    [ThreadStatic] private static List<string>? t_lines;
    private readonly List<string> _elsewhere = new();

    public ErrorWatch() => Log.AddSink(this);

    public void Dispose() => Log.RemoveSink(this);

    /// <summary>Watches the calling thread until the next <see cref="Take"/>.</summary>
    public static void Watch() => t_lines = new List<string>();

    /// <summary>What the calling thread logged as errors since <see cref="Watch"/>, with the stacks.</summary>
    public static List<string> Take()
    {
        var lines = t_lines ?? [];
        t_lines = null;
        return lines;
    }

    /// <summary>Errors logged off the worker threads.</summary>
    public List<string> Elsewhere
    {
        get { lock (_elsewhere) return new List<string>(_elsewhere); }
    }

    public void Write(LogLevel level, string line)
    {
        if (level != LogLevel.Error) return;
        if (!line.Contains("\n   at ", StringComparison.Ordinal)) line += "\n" + Environment.StackTrace;
        if (t_lines != null) t_lines.Add(line);
        else lock (_elsewhere) _elsewhere.Add(line);
    }
}
