using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;
using Pelmor.Protocol;
using Pelmor.Platform.Timing;

namespace Pelmor.Platform.Backend;

/// <summary>
/// The backend client of our server. Calls run on the thread pool and report back through the
/// main-thread queue; an unreachable server makes sign-in and fetches fail with a reason, writes
/// and events are dropped, and the game goes on with what it has.
/// </summary>
public sealed class HttpBackend : IBackend, IDisposable
{
    public const string CredentialsFile = "backend_credentials.json";
    public const int MaxQueuedEvents = 1000;
    private const int EventBatch = 50;

    private sealed record Credentials(string Uid, string Token);

    private readonly ServerHttp _http;
    private readonly Action<Action> _post;
    private readonly SecretFile<Credentials> _credentials;
    private readonly FetchedConfigStore _fetched;
    private readonly Queue<AnalyticsEventDto> _events = new();
    private readonly Dictionary<string, string> _properties = new(StringComparer.Ordinal);
    private readonly object _queueGate = new();
    // Sends still in flight after Dispose release the one and read the other's token, so neither
    // is disposed; both hold nothing but memory until a wait handle is asked of them.
    [SuppressMessage("Reliability", "CA2213", Justification = "used by sends still in flight after Dispose")]
    private readonly SemaphoreSlim _sending = new(1, 1);
    [SuppressMessage("Reliability", "CA2213", Justification = "used by sends still in flight after Dispose")]
    private readonly CancellationTokenSource _stop = new();
    private readonly Timer _flushTimer;
    private Credentials? _signedIn;
    private EventHandler? _authStateChanged;
    private DateTime _throttledUntil = DateTime.MinValue;

    public HttpBackend(ServerHttp http, DataDirectory? data, Action<Action> post, TimeSpan? cacheExpiration = null)
    {
        _http = http;
        _post = post;
        _credentials = new SecretFile<Credentials>(data, CredentialsFile);
        _fetched = new FetchedConfigStore(data);
        CacheExpiration = cacheExpiration ?? TimeSpan.FromHours(12);
        _signedIn = _credentials.Read();
        _flushTimer = new Timer(_ => Background.Run("HttpBackend flush", () => FlushAsync(waitForRunningFlush: false)), null, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2));
    }

    /// <summary>A fetch within this time of the last successful one answers from the kept values.</summary>
    public TimeSpan CacheExpiration { get; }

    /// <summary>The current token for other clients of the same server (crash reports); never logged.</summary>
    internal string? SessionToken => Volatile.Read(ref _signedIn)?.Token;

    /// <summary>The server this backend signs in to; its token is good only there.</summary>
    internal Uri ServerBaseUrl => _http.BaseUrl;

    public BackendUser? CurrentUser => Volatile.Read(ref _signedIn) is { } c ? new BackendUser(c.Uid, "") : null;

    public event EventHandler? AuthStateChanged
    {
        add
        {
            _authStateChanged += value;
            // Like a hosted auth service: a new listener learns the current state once, soon after.
            if (value != null) _post(() => value(this, EventArgs.Empty));
        }
        remove => _authStateChanged -= value;
    }

    private void RaiseAuthStateChanged() => _post(() => _authStateChanged?.Invoke(this, EventArgs.Empty));

    public void SignInAnonymously(Action<SignInResult> done)
    {
        Background.Run("HttpBackend SignInAnonymously", async () =>
        {
            var answer = await _http.SendAsync(HttpMethod.Post, "v1/auth/anonymous", null, null, _stop.Token).ConfigureAwait(false);
            var body = answer.Ok ? ServerHttp.Parse<SignInResponse>(answer) : null;
            if (body == null || string.IsNullOrEmpty(body.Uid) || string.IsNullOrEmpty(body.Token))
            {
                _post(() => done(new SignInResult(null, answer.Ok ? "malformed answer" : answer.Reason)));
                return;
            }
            var credentials = new Credentials(body.Uid, body.Token);
            _credentials.Write(credentials);
            Volatile.Write(ref _signedIn, credentials);
            RaiseAuthStateChanged();
            _post(() => done(new SignInResult(new BackendUser(body.Uid, body.DisplayName ?? ""), null)));
        });
    }

    public void SignOut()
    {
        if (Interlocked.Exchange(ref _signedIn, null) == null) return;
        _credentials.Delete();
        RaiseAuthStateChanged();
    }

    private void OnRejectedToken(Credentials used)
    {
        // The server no longer knows this token (a reset database): the device is signed out.
        if (Interlocked.CompareExchange(ref _signedIn, null, used) != used) return;
        Log.Warning("HttpBackend:: the server refused the stored sign-in; signed out");
        _credentials.Delete();
        RaiseAuthStateChanged();
    }

    public void SetRawJson(string path, string json)
    {
        var user = Volatile.Read(ref _signedIn);
        if (user == null || !RecordPath.IsValid(path)) return;
        Background.Run("HttpBackend SetRawJson", async () =>
        {
            var answer = await _http.SendRawJsonAsync(HttpMethod.Put, "v1/db/" + path, json, user.Token, _stop.Token).ConfigureAwait(false);
            if (answer.Status == 401) OnRejectedToken(user);
            else if (!answer.Ok) Log.Warning("HttpBackend SetRawJson failed: " + answer.Reason);
        });
    }

    public void GetRawJson(string path, Action<string?, string?> done)
    {
        var user = Volatile.Read(ref _signedIn);
        if (user == null) { _post(() => done(null, "not signed in")); return; }
        if (!RecordPath.IsValid(path)) { _post(() => done(null, "bad path")); return; }
        Background.Run("HttpBackend GetRawJson", async () =>
        {
            var answer = await _http.GetAsync("v1/db/" + path, user.Token, _stop.Token).ConfigureAwait(false);
            if (answer.Status == 401) OnRejectedToken(user);
            if (answer.Ok) _post(() => done(answer.Body, null));
            else _post(() => done(null, answer.Status == 404 ? "no record" : answer.Reason));
        });
    }

    public bool ActivateFetched(RemoteConfig config)
    {
        var kept = _fetched.Read();
        if (kept == null || kept.Values.Count == 0) return false;
        config.SetFetched(kept.Values);
        return config.Activate();
    }

    public void FetchConfig(RemoteConfig config, Action<ConfigFetchInfo> done)
    {
        Background.Run("HttpBackend FetchConfig", async () =>
        {
            var kept = _fetched.Read();
            var now = DateTime.UtcNow;
            if (kept != null && now - kept.FetchTime < CacheExpiration)
            {
                config.SetFetched(kept.Values);
                _post(() => done(Info(true, kept.FetchTime, ConfigFetchStatus.Success)));
                return;
            }
            if (now < _throttledUntil)
            {
                _post(() => done(Info(false, kept?.FetchTime ?? DateTime.MinValue, ConfigFetchStatus.Failure)));
                return;
            }
            var answer = await _http.GetAsync("v1/config", null, _stop.Token).ConfigureAwait(false);
            var body = answer.Ok ? ServerHttp.Parse<RemoteConfigResponse>(answer) : null;
            if (body?.Values == null)
            {
                if (answer.Status == 429) _throttledUntil = now + (answer.RetryAfter ?? TimeSpan.FromMinutes(1));
                Log.Warning("HttpBackend FetchConfig failed: " + answer.Reason);
                _post(() => done(Info(false, kept?.FetchTime ?? DateTime.MinValue, ConfigFetchStatus.Failure)));
                return;
            }
            var values = new Dictionary<string, string>(body.Values, StringComparer.Ordinal);
            _fetched.Write(new FetchedConfigStore.Snapshot(now, values));
            config.SetFetched(values);
            _post(() => done(Info(true, now, ConfigFetchStatus.Success)));
        });
    }

    private ConfigFetchInfo Info(bool completed, DateTime fetchTime, ConfigFetchStatus status) =>
        new(completed, fetchTime, status, _throttledUntil, CacheExpiration);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var ps = new Dictionary<string, JsonElement>(parameters.Count, StringComparer.Ordinal);
        foreach (var p in parameters)
            ps[p.Name] = p.Number is long n ? JsonSerializer.SerializeToElement(n) : JsonSerializer.SerializeToElement(p.Text ?? "");
        lock (_queueGate)
        {
            // Events wait for a signed-in user; past the cap the oldest go first.
            if (_events.Count >= MaxQueuedEvents) _events.Dequeue();
            _events.Enqueue(new AnalyticsEventDto(name, ps));
        }
    }

    public void SetUserProperty(string name, string value)
    {
        lock (_queueGate) _properties[name] = value;
    }

    /// <summary>
    /// Sends what is queued; runs on a timer, callable by tests. The timer skips its turn while a
    /// flush is under way; any other caller waits for that flush and then sends what it left, so
    /// a finished call means everything queued before it was offered to the server.
    /// </summary>
    internal async Task FlushAsync(bool waitForRunningFlush = true)
    {
        var user = Volatile.Read(ref _signedIn);
        if (user == null || _stop.IsCancellationRequested) return;
        if (waitForRunningFlush) await _sending.WaitAsync(_stop.Token).ConfigureAwait(false);
        else if (!await _sending.WaitAsync(0).ConfigureAwait(false)) return;
        try
        {
            Dictionary<string, string>? props = null;
            lock (_queueGate)
            {
                if (_properties.Count > 0) { props = new Dictionary<string, string>(_properties); _properties.Clear(); }
            }
            if (props != null)
            {
                var answer = await _http.SendJsonAsync(HttpMethod.Post, "v1/analytics/user-properties", new UserPropertiesRequest(props), user.Token, _stop.Token).ConfigureAwait(false);
                if (answer.Status == 401) { OnRejectedToken(user); return; }
                if (!answer.Ok) Log.Warning("HttpBackend user properties not sent: " + answer.Reason);
            }
            while (true)
            {
                List<AnalyticsEventDto> batch;
                lock (_queueGate)
                {
                    if (_events.Count == 0) return;
                    batch = new List<AnalyticsEventDto>(Math.Min(EventBatch, _events.Count));
                    while (batch.Count < EventBatch && _events.Count > 0) batch.Add(_events.Dequeue());
                }
                var answer = await _http.SendJsonAsync(HttpMethod.Post, "v1/analytics/events", new AnalyticsEventsRequest(batch), user.Token, _stop.Token).ConfigureAwait(false);
                if (answer.Status == 401) { OnRejectedToken(user); return; }
                if (answer.Status == 0)
                {
                    // Unreachable: put them back for the next try.
                    lock (_queueGate)
                    {
                        var rest = _events.ToArray();
                        _events.Clear();
                        foreach (var e in batch.Concat(rest).TakeLast(MaxQueuedEvents)) _events.Enqueue(e);
                    }
                    return;
                }
                if (!answer.Ok) Log.Warning("HttpBackend events refused: " + answer.Reason);
            }
        }
        finally { _sending.Release(); }
    }

    public void Dispose()
    {
        _flushTimer.Dispose();
        _stop.Cancel();
    }
}
