namespace Pelmor.Platform.Storage;

/// <summary>
/// Proof that this process alone uses a data folder: an exclusive lock on a file in it, held
/// until disposed (or until the process dies, when the system drops it). Two copies of the game
/// on one folder would otherwise overwrite each other's saves, the last one silently winning.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = ".pelmor.lock";

    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream) { _stream = stream; }

    /// <summary>The lock on <paramref name="data"/>, or null when another process holds it.</summary>
    public static DataDirectoryLock? TryAcquire(DataDirectory data)
    {
        var path = data.FilePath(FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock on Unix, a share mode on Windows).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
            return new DataDirectoryLock(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
