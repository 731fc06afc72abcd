/*
 * Keeps a bounded tail of log lines plus keys and a user id, which Snapshot copies out together.
 */
namespace Pelmor.Platform.Backend;

/// <summary>The last lines, the custom keys and the user id a crash report carries; thread-safe.</summary>
public sealed class CrashTrail(int capacity = 200)
{
    /// <summary>
    /// Also the lock for the keys and the user id.
    /// </summary>
    private readonly Queue<string> _lines = new();
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);
    private string? _userId;

    public void Add(string line)
    {
        lock (_lines)
        {
            // Caps each line at 2000 characters; with capacity 200, the 201st line pushes out the
            // first.
            _lines.Enqueue(line.Length > 2000 ? line[..2000] : line);
            while (_lines.Count > capacity) _lines.Dequeue();
        }
    }

    public void SetKey(string key, string value) { lock (_lines) _keys[key] = value; }
    public void SetUserId(string userId) { lock (_lines) _userId = userId; }

    public (string? UserId, Dictionary<string, string> Keys, List<string> Lines) Snapshot()
    {
        // Copied under the lock, so later writes can't alter a snapshot; lines run oldest first.
        lock (_lines) return (_userId, new Dictionary<string, string>(_keys), _lines.ToList());
    }
}
