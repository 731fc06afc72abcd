namespace Pelmor.Platform.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file in
/// the same folder, are flushed to disk, and the temporary file is renamed over the target.
/// At every moment the target holds either the old or the new complete content.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = CreateTemp(path, out var fs);
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Streams the new content through <paramref name="write"/>; if it throws, the old file stays
    /// as it was and the exception goes on to the caller.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        var temp = CreateTemp(path, out var fs);
        try
        {
            using (fs)
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Deletes the temporary files of this class's naming left in <paramref name="folder"/> by a
    /// process that was killed mid-write, and returns how many went. Only safe while no other
    /// process writes there: the caller holds the folder's <see cref="DataDirectoryLock"/>.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
        {
            if (!IsTemporaryName(Path.GetFileName(file))) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Pelmor.Platform.Logging.Log.Warning("AtomicFile cannot remove the stale temporary file " + Path.GetFileName(file) + ": " + e.Message);
            }
        }
        return removed;
    }

    /// <summary>Whether a file name is one of ours: "." + target name + "." + 8 hex digits + ".tmp".</summary>
    public static bool IsTemporaryName(string fileName)
    {
        const int Suffix = 1 + TempTagLength + 4; // ".xxxxxxxx.tmp"
        if (fileName.Length < 1 + 1 + Suffix || fileName[0] != '.' || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var dot = fileName.Length - Suffix;
        if (fileName[dot] != '.') return false;
        for (var i = dot + 1; i < dot + 1 + TempTagLength; i++)
            if (!char.IsAsciiHexDigitLower(fileName[i])) return false;
        return true;
    }

    private const int TempTagLength = 8;

    private static string CreateTemp(string path, out FileStream stream)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? throw new ArgumentException("not a file path: " + path, nameof(path));
        Directory.CreateDirectory(dir);
        // Same folder as the target, so the final rename never crosses file systems.
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..TempTagLength] + ".tmp");
        stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        return temp;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
