using System.Text.Json;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;

namespace Pelmor.Platform.Backend;

/// <summary>
/// Keeps the last fetched configuration values in the data folder, so that the next start can
/// activate them before anything reads a tunable.
/// </summary>
public sealed class FetchedConfigStore(DataDirectory? dir)
{
    public const string FileName = "remote_config_fetched.json";

    public sealed record Snapshot(DateTime FetchTime, Dictionary<string, string> Values);

    public Snapshot? Read()
    {
        if (dir == null || !dir.Exists(FileName)) return null;
        try { return JsonSerializer.Deserialize<Snapshot>(dir.ReadAllText(FileName)); }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Warning("FetchedConfigStore read:: " + FileName + " unreadable, ignored");
            return null;
        }
    }

    public void Write(Snapshot snapshot)
    {
        if (dir == null) return;
        try { dir.WriteAllText(FileName, JsonSerializer.Serialize(snapshot)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FetchedConfigStore write:: " + e.Message);
        }
    }
}
