using System.Globalization;
using System.Reflection;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;

namespace Pelmor.Game.Match;

/// <summary>
/// The folder the replays of played matches go to (replays/ in the data folder in the game, any
/// folder in the simulator); only the newest <see cref="Kept"/> are kept. No folder set (tests),
/// no files.
/// </summary>
public static class ReplayStore
{
    public const int Kept = 20;
    public const string Extension = ".pelmor-replay";
    public const string FolderName = "replays";

    // Per thread, like the scenes: the simulator's threads each write where their run says.
    [ThreadStatic] private static string? _directory;
    [ThreadStatic] private static int _written;

    public static string? directory { get => _directory; set => _directory = value; }

    /// <summary>This build's version, as a replay records it.</summary>
    public static string build { get; } =
        typeof(ReplayStore).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Writes a finished match's replay; returns its path, or null when no folder is set.</summary>
    public static string? save(MatchRecording recording)
    {
        var folder = directory;
        if (folder == null) return null;
        try
        {
            Directory.CreateDirectory(folder);
            // Time first, so names sort oldest first; the seed and a counter keep matches of one
            // millisecond (the simulator's) apart.
            var name = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" +
                       recording.seed.ToString(CultureInfo.InvariantCulture) + "-" + (++_written).ToString(CultureInfo.InvariantCulture) + Extension;
            var path = Path.Combine(folder, name);
            AtomicFile.WriteAllText(path, recording.toJson());
            prune(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("ReplayStore save failed: " + e.Message);
            return null;
        }
    }

    private static void prune(string folder)
    {
        var files = Directory.GetFiles(folder, "*" + Extension);
        if (files.Length <= Kept) return;
        Array.Sort(files, static (a, b) => File.GetLastWriteTimeUtc(a) != File.GetLastWriteTimeUtc(b)
            ? File.GetLastWriteTimeUtc(a).CompareTo(File.GetLastWriteTimeUtc(b))
            : string.CompareOrdinal(a, b));
        for (var i = 0; i < files.Length - Kept; i++) File.Delete(files[i]);
    }

    /// <summary>Reads a replay file; a missing, damaged or foreign one throws <see cref="InvalidDataException"/> with one line.</summary>
    public static MatchRecording load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException("cannot read " + path + ": " + e.Message);
        }
        return MatchRecording.fromJson(text);
    }
}
