using System.Text.Json;
using Pelmor.Server.Storage;

namespace Pelmor.Server.Backend;

/// <summary>
/// The values an operator set. One node: remote-config.json in the data folder (re-read when it
/// changes), overridden key by key by rows of the remote_config table. The nodes of a cluster
/// serve the table of the database they share, so every node answers alike; the file only seeds
/// an empty table (see <see cref="SeedTableAsync"/>). Keys the game does not know are skipped with
/// a warning; defaults stay with the game.
/// </summary>
public sealed class RemoteConfigSource(string? filePath, ServerStore store, ILogger<RemoteConfigSource> log)
{
    public const string FileName = "remote-config.json";

    private readonly object _gate = new();
    private DateTime _fileStamp = DateTime.MinValue;
    private long _fileLength = -1;
    private Dictionary<string, string> _fileValues = new(StringComparer.Ordinal);

    /// <summary>
    /// A cluster's first start: an operator who ran one node with a file keeps its values, copied
    /// into the empty table under the start-up lock. A table with rows is the nodes' own and is
    /// left as it is; the file is then not read.
    /// </summary>
    public static async Task SeedTableAsync(string filePath, ServerStore store, ILogger log)
    {
        if (!File.Exists(filePath)) return;
        Dictionary<string, string> values;
        try { values = Parse(await File.ReadAllTextAsync(filePath), log); }
        catch (Exception e) when (e is JsonException or IOException or FormatException)
        {
            log.LogWarning("remote config file={File} unreadable, not copied to the remote_config table: {Reason}", FileName, e.Message);
            return;
        }
        if (await store.SeedRemoteConfigAsync(values))
            log.LogInformation("remote config table seeded from file={File} keys={Count}", FileName, values.Count);
        else
            log.LogWarning("remote config file={File} not read: the nodes of a cluster serve the remote_config table", FileName);
    }

    public async Task<Dictionary<string, string>> ValuesAsync()
    {
        var values = filePath == null ? new Dictionary<string, string>(StringComparer.Ordinal) : new Dictionary<string, string>(FileValues(filePath), StringComparer.Ordinal);
        foreach (var (k, v) in await store.GetRemoteConfigAsync())
        {
            if (RemoteConfigKeys.All.Contains(k)) values[k] = v;
        }
        return values;
    }

    private Dictionary<string, string> FileValues(string filePath)
    {
        lock (_gate)
        {
            var info = new FileInfo(filePath);
            if (!info.Exists) return _fileValues = new(StringComparer.Ordinal);
            if (info.LastWriteTimeUtc == _fileStamp && info.Length == _fileLength) return _fileValues;
            _fileStamp = info.LastWriteTimeUtc;
            _fileLength = info.Length;
            try
            {
                _fileValues = Parse(File.ReadAllText(filePath), log);
                log.LogInformation("remote config loaded file={File} keys={Count}", FileName, _fileValues.Count);
            }
            catch (Exception e) when (e is JsonException or IOException or FormatException)
            {
                // A broken edit must not take the values away: keep serving the last good set.
                log.LogWarning("remote config file={File} unreadable, keeping previous values: {Reason}", FileName, e.Message);
            }
            return _fileValues;
        }
    }

    private static Dictionary<string, string> Parse(string text, ILogger log)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one JSON object");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (!RemoteConfigKeys.All.Contains(p.Name))
            {
                log.LogWarning("remote config unknown key={Key} skipped", p.Name);
                continue;
            }
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String: map[p.Name] = p.Value.GetString()!; break;
                case JsonValueKind.Number: map[p.Name] = p.Value.GetRawText(); break;
                case JsonValueKind.True: map[p.Name] = "true"; break;
                case JsonValueKind.False: map[p.Name] = "false"; break;
                default:
                    log.LogWarning("remote config key={Key} skipped: value must be a number, text or boolean", p.Name);
                    break;
            }
        }
        return map;
    }
}
