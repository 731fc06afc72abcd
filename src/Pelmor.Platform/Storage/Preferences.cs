/*
 * Settings live as strings in a dictionary that answers the reads, and the JSON file mirrors it.
 * Given a folder, the constructor loads the file once; later calls only write it. The typed
 * setters turn values into culture-invariant text and meet in Set, which saves the whole map when
 * the text changes, while the getters parse it back. With no folder, loading and saving do
 * nothing.
 */
using System.Globalization;
using System.Text.Json;
using Pelmor.Platform.Logging;

namespace Pelmor.Platform.Storage;

/// <summary>
/// Small key–value settings ("music", "sound") kept in one JSON file in the data folder and
/// written atomically on every change. A damaged file is logged and read as empty.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly DataDirectory? _dir;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Preferences kept in memory only (tests, headless runs).</summary>
    public Preferences() { }

    public Preferences(DataDirectory dir)
    {
        _dir = dir;
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The fallback also covers text that is not an int: after SetFloat stores "0.5", this returns
    /// the fallback, whereas GetFloat reads an int's "3" as 3.
    /// </summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Set(string key, string value)
    {
        // Setting an equal value skips the file write, which flushes to disk.
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        if (_dir == null || !_dir.Exists(FileName)) return;
        try
        {
            // Parsing finishes before any entry is copied, so malformed JSON or a non-string value
            // such as 1 leaves the map empty, not half filled.
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(_dir.ReadAllText(FileName));
            if (map != null) foreach (var (k, v) in map) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("Preferences load:: unreadable " + FileName + ", starting empty (" + e.Message + ")");
        }
    }

    private void Save()
    {
        if (_dir == null) return;
        try { _dir.WriteAllText(FileName, JsonSerializer.Serialize(_values)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new value stays in memory after a failed write, and the next change writes the
            // full map again.
            Log.Error("Preferences save:: " + e.Message);
        }
    }
}
