using System.Text.Json;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;

namespace Pelmor.Platform.Backend;

/// <summary>
/// A small JSON file in the data folder holding a session secret (a sign-in token). The device
/// has to keep it to stay signed in across runs; it is written readable by the owner only and
/// never logged.
/// </summary>
public sealed class SecretFile<T>(DataDirectory? dir, string name) where T : class
{
    public T? Read()
    {
        if (dir == null || !dir.Exists(name)) return null;
        try { return JsonSerializer.Deserialize<T>(dir.ReadAllText(name)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("SecretFile read:: " + name + " unreadable, ignored");
            return null;
        }
    }

    public void Write(T value)
    {
        if (dir == null) return;
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(value);
            dir.Write(name, stream =>
            {
                // Owner-only before the secret is in it: the file it replaces is never readable by others either.
                if (!OperatingSystem.IsWindows() && stream is FileStream file)
                    File.SetUnixFileMode(file.Name, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                stream.Write(bytes);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SecretFile write:: " + name + " could not be written: " + e.Message);
        }
    }

    public void Delete()
    {
        if (dir == null) return;
        try { dir.Delete(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("SecretFile delete:: " + e.Message); }
    }
}
