using System.Text.Json;
using Pelmor.Server.Storage;

namespace Pelmor.Server.Backend;

/// <summary>
/// The values an operator set: remote-config.json in the data folder (re-read when it changes),
/// overridden key by key by rows of the remote_config table. Keys the game does not know are
/// skipped with a warning; defaults stay with the game.
/// </summary>
public sealed class RemoteConfigSource(string filePath, ServerStore store, ILogger<RemoteConfigSource> log)
{
    public const string FileName = "remote-config.json";

    private readonly object _gate = new();
    private DateTime _fileStamp = DateTime.MinValue;
    private long _fileLength = -1;
    private Dictionary<string, string> _fileValues = new(StringComparer.Ordinal);

    public async Task<Dictionary<string, string>> ValuesAsync()
    {
        var values = new Dictionary<string, string>(FileValues(), StringComparer.Ordinal);
        foreach (var (k, v) in await store.GetRemoteConfigAsync())
        {
            if (RemoteConfigKeys.All.Contains(k)) values[k] = v;
        }
        return values;
    }

    private Dictionary<string, string> FileValues()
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
                _fileValues = Parse(File.ReadAllText(filePath));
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

    private Dictionary<string, string> Parse(string text)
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
