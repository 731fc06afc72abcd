using Pelmor.Protocol;
using Pelmor.Platform.Timing;

namespace Pelmor.Platform.Backend;

/// <summary>
/// The crash reporter of our server. Reports go out off the main thread, at most one every few
/// seconds: a burst of errors becomes one report with the whole trail.
/// </summary>
public sealed class HttpCrashLog(ServerHttp http, Func<string?>? sessionToken = null) : ICrashLog
{
    public static readonly TimeSpan MinInterval = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private DateTime _lastSent = DateTime.MinValue;
    private bool _scheduled;

    public CrashTrail Trail { get; } = new();

    public void Log(string line) => Trail.Add(line);
    public void SetCustomKey(string key, string value) => Trail.SetKey(key, value);
    public void SetUserId(string userId) => Trail.SetUserId(userId);

    public void Report()
    {
        TimeSpan wait;
        lock (_gate)
        {
            if (_scheduled) return;
            _scheduled = true;
            var since = DateTime.UtcNow - _lastSent;
            wait = since >= MinInterval ? TimeSpan.Zero : MinInterval - since;
        }
        Background.Run("HttpCrashLog Report", async () =>
        {
            if (wait > TimeSpan.Zero) await Task.Delay(wait).ConfigureAwait(false);
            (string? UserId, Dictionary<string, string> Keys, List<string> Lines) snapshot;
            lock (_gate)
            {
                _scheduled = false;
                _lastSent = DateTime.UtcNow;
                snapshot = Trail.Snapshot();
            }
            // Failures are not logged: a log line here would feed the next report.
            await http.SendJsonAsync(HttpMethod.Post, "v1/crash", new CrashLogRequest(snapshot.UserId, snapshot.Keys, snapshot.Lines), sessionToken?.Invoke())
                .ConfigureAwait(false);
        });
    }

    /// <summary>Sends the trail now and waits for it (shutdown, tests).</summary>
    public async Task<bool> SendNowAsync()
    {
        var s = Trail.Snapshot();
        var answer = await http.SendJsonAsync(HttpMethod.Post, "v1/crash", new CrashLogRequest(s.UserId, s.Keys, s.Lines), sessionToken?.Invoke()).ConfigureAwait(false);
        return answer.Ok;
    }
}
