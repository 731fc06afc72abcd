using System.Diagnostics;

namespace Pelmor.Server.Companion;

/// <summary>
/// The games that use a local server started beside them. Each game's start script leaves an
/// empty file named after its process id in <c>leases/</c>; a lease whose process has ended is
/// stale and removed. The folder's lock file is what the scripts hold while they look for a
/// running server or start one, so a server never leaves while a new game is joining it.
/// </summary>
public sealed class CompanionLeases(string folder)
{
    public const string LeaseFolder = "leases";
    public const string LockFile = "companion.lock";
    /// <summary>"URL PID" of the running server, written by the script that started it.</summary>
    public const string AddressFile = "local-server.url";

    public string Folder { get; } = folder;

    /// <summary>Whether some lease names a live process; stale leases are removed on the way.</summary>
    public bool AnyAlive()
    {
        var dir = Path.Combine(Folder, LeaseFolder);
        string[] found;
        try { found = Directory.GetFiles(dir); }
        // A folder removed (even while this looks) holds no lease: the watch sees it gone next.
        catch (DirectoryNotFoundException) { return false; }
        var alive = false;
        foreach (var lease in found)
        {
            if (int.TryParse(Path.GetFileName(lease), out var pid) && pid > 0 && IsRunning(pid))
            {
                alive = true;
                continue;
            }
            // A stale lease that cannot go now is only tried again on the next check: it names no
            // live game, so it keeps nothing running.
            try { File.Delete(lease); }
            catch (IOException) { }
        }
        return alive;
    }

    /// <summary>Takes the folder's lock, waiting for a script that holds it; null when the wait runs out.</summary>
    public FileStream? TryLock(TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive advisory lock on Unix, the same one flock(1) takes.
                return new FileStream(Path.Combine(Folder, LockFile), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    /// <summary>Removes the address file when it still names this process (a newer server may have replaced it).</summary>
    public void ForgetAddress(int ownPid)
    {
        var path = Path.Combine(Folder, AddressFile);
        try
        {
            if (!File.Exists(path)) return;
            var parts = File.ReadAllText(path).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 2 && parts[1] == ownPid.ToString(System.Globalization.CultureInfo.InvariantCulture)) File.Delete(path);
        }
        // Another server or script is writing the file: it is theirs now, so there is nothing to forget.
        catch (IOException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
