namespace Pelmor.Platform.Storage;

/// <summary>
/// The app's persistent data folder: $XDG_DATA_HOME/pelmor (by default ~/.local/share/pelmor),
/// or a folder given on the command line. Paths handed in are file names inside it; anything that
/// would leave the folder is refused.
/// </summary>
public sealed class DataDirectory
{
    public DataDirectory(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("the data directory needs a path", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "pelmor");
    }

    /// <summary>Creates the folder and proves it can be written; throws <see cref="IOException"/> if not.</summary>
    public void EnsureWritable()
    {
        try
        {
            Directory.CreateDirectory(Path);
            var probe = System.IO.Path.Combine(Path, ".write-test");
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new IOException("the data directory " + Path + " cannot be written (" + e.Message + ")", e);
        }
    }

    /// <summary>Removes what writes cut short by a killed process left behind; see <see cref="AtomicFile.RemoveStaleTemporaryFiles"/>.</summary>
    public int RemoveStaleTemporaryFiles() => AtomicFile.RemoveStaleTemporaryFiles(Path);

    /// <summary>The full path of a file in the folder.</summary>
    public string FilePath(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0'))
            throw new ArgumentException("not a file name: " + name, nameof(name));
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, name));
        var root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException("file name leaves the data directory: " + name, nameof(name));
        return full;
    }

    public bool Exists(string name) => File.Exists(FilePath(name));
    public byte[] ReadAllBytes(string name) => File.ReadAllBytes(FilePath(name));
    public string ReadAllText(string name) => File.ReadAllText(FilePath(name));
    public void WriteAllBytes(string name, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(FilePath(name), bytes);
    public void WriteAllText(string name, string text) => AtomicFile.WriteAllText(FilePath(name), text);
    public void Write(string name, Action<Stream> write) => AtomicFile.Write(FilePath(name), write);

    public void Delete(string name)
    {
        var p = FilePath(name);
        if (File.Exists(p)) File.Delete(p);
    }
}
