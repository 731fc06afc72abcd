using System.Globalization;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;

namespace Pelmor.Desktop.Diagnostics;

/// <summary>
/// The window's record of what went wrong while the game went on: every error-level line (a caught
/// exception with its stack, or a plain error with the stack of its caller) is added to crash.log
/// in the data folder. Each distinct fault is written once, so one that repeats on every step
/// leaves one entry, not thousands.
/// </summary>
public sealed class CrashLogFile(DataDirectory data) : ILogSink
{
    public const string FileName = "crash.log";

    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public void Write(LogLevel level, string line)
    {
        if (level != LogLevel.Error) return;
        lock (_written)
        {
            if (!_written.Add(line)) return;
            if (!line.Contains("\n   at ", StringComparison.Ordinal)) line += "\n" + Environment.StackTrace;
            Append(data, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) + " " + line + "\n");
        }
    }

    /// <summary>Adds an entry; a crash log that cannot be written is said on stderr, where the one-line reason already is.</summary>
    public static void Append(DataDirectory data, string entry)
    {
        try { File.AppendAllText(data.FilePath(FileName), entry); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            System.Console.Error.WriteLine("pelmor: cannot write " + FileName + " (" + e.Message + ")");
        }
    }
}
