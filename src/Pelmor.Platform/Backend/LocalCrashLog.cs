/*
 * Gathers log lines, custom keys and the user id in one trail; each Report call stores a snapshot
 * of it in a bounded list, which callers read as a copy.
 */
namespace Pelmor.Platform.Backend;

/// <summary>The crash reporter with nowhere to send: reports are kept in memory (debug console, tests).</summary>
public sealed class LocalCrashLog : ICrashLog
{
    private readonly List<(string? UserId, Dictionary<string, string> Keys, List<string> Lines)> _reports = new();

    public CrashTrail Trail { get; } = new();

    public IReadOnlyList<(string? UserId, Dictionary<string, string> Keys, List<string> Lines)> Reports
    {
        get { lock (_reports) return _reports.ToArray(); }
    }

    public void Log(string line) => Trail.Add(line);
    public void SetCustomKey(string key, string value) => Trail.SetKey(key, value);
    public void SetUserId(string userId) => Trail.SetUserId(userId);

    public void Report()
    {
        lock (_reports)
        {
            // The oldest report makes room: the 21st pushes out the first.
            if (_reports.Count >= 20) _reports.RemoveAt(0);
            _reports.Add(Trail.Snapshot());
        }
    }
}
