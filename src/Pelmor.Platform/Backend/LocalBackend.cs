/*
 * Implements the backend calls with memory and, when a data folder is given, files in it. The
 * constructor restores a saved user id; otherwise signing in makes one, and record writes are
 * dropped until there is a user. Callbacks and sign-in notices go through the post delegate
 * instead of running inside the call. The event, property and record collections are each guarded
 * by a lock on the collection itself.
 */
using System.Security.Cryptography;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;

namespace Pelmor.Platform.Backend;

/// <summary>
/// The backend when no server is configured: a local user id kept in the data folder, records
/// written as files next to the save, no remote values (the defaults serve), and analytics kept in
/// memory where tests and the debug console can read them.
/// </summary>
public sealed class LocalBackend : IBackend
{
    public const string UserFile = "backend_local_user.txt";
    public const int MaxKeptEvents = 2000;

    private readonly DataDirectory? _data;
    private readonly Action<Action> _post;
    private readonly List<RecordedEvent> _events = new();
    private readonly Dictionary<string, string> _properties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _records = new(StringComparer.Ordinal);
    private EventHandler? _authStateChanged;

    public sealed record RecordedEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters);

    public LocalBackend(DataDirectory? data, Action<Action> post)
    {
        _data = data;
        _post = post;
        if (data != null && data.Exists(UserFile))
        {
            try
            {
                var id = data.ReadAllText(UserFile).Trim();
                // The id has to work as part of a record path. One that does not leaves
                // CurrentUser null, so the next sign-in makes a new id and overwrites the file.
                if (RecordPath.IsValid("users/" + id)) CurrentUser = new BackendUser(id, "");
            }
            catch (IOException e) { Log.Warning("LocalBackend:: " + e.Message); }
        }
    }

    public BackendUser? CurrentUser { get; private set; }

    public event EventHandler? AuthStateChanged
    {
        add
        {
            _authStateChanged += value;
            // Only the new handler is posted, so earlier subscribers are not told again.
            if (value != null) _post(() => value(this, EventArgs.Empty));
        }
        remove => _authStateChanged -= value;
    }

    public IReadOnlyList<RecordedEvent> Events { get { lock (_events) return _events.ToArray(); } }
    public IReadOnlyDictionary<string, string> UserProperties { get { lock (_properties) return new Dictionary<string, string>(_properties); } }

    public void SignInAnonymously(Action<SignInResult> done)
    {
        if (CurrentUser == null)
        {
            // Ten random bytes become 20 hex digits, so an id has 26 characters with its prefix.
            var id = "local-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));
            CurrentUser = new BackendUser(id, "");
            // After a caught write error the user still counts as signed in for this run; only the
            // id's survival is lost.
            try { _data?.WriteAllText(UserFile, id); }
            catch (IOException e) { Log.Warning("LocalBackend:: " + e.Message); }
            _post(() => _authStateChanged?.Invoke(this, EventArgs.Empty));
        }
        // Copied so that a sign-out before the callback runs does not turn this result into a
        // failure.
        var user = CurrentUser;
        _post(() => done(new SignInResult(user, null)));
    }

    public void SignOut()
    {
        if (CurrentUser == null) return;
        CurrentUser = null;
        try { _data?.Delete(UserFile); }
        catch (IOException e) { Log.Warning("LocalBackend:: " + e.Message); }
        _post(() => _authStateChanged?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>
    /// "users/local-1" becomes "record_users_local-1.json", one flat file without subfolders.
    /// </summary>
    private static string FileOf(string path) => "record_" + path.Replace('/', '_') + ".json";

    public void SetRawJson(string path, string json)
    {
        if (CurrentUser == null || !RecordPath.IsValid(path)) return;
        // Memory comes first, so the record stays readable in this run without a data folder or
        // after a failed write.
        lock (_records) _records[path] = json;
        try { _data?.WriteAllText(FileOf(path), json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("LocalBackend SetRawJson failed: " + e.Message); }
    }

    public void GetRawJson(string path, Action<string?, string?> done)
    {
        string? json = null;
        if (RecordPath.IsValid(path))
        {
            lock (_records) _records.TryGetValue(path, out json);
            // The file serves records from an earlier run. A read that fails with an IOException
            // ends as "no record", like a missing file or an invalid path.
            if (json == null && _data != null && _data.Exists(FileOf(path)))
            {
                try { json = _data.ReadAllText(FileOf(path)); }
                catch (IOException) { }
            }
        }
        _post(() => done(json, json == null ? "no record" : null));
    }

    public bool ActivateFetched(RemoteConfig config) => false;

    public void FetchConfig(RemoteConfig config, Action<ConfigFetchInfo> done) =>
        _post(() => done(new ConfigFetchInfo(false, DateTime.MinValue, ConfigFetchStatus.Failure, DateTime.MinValue, TimeSpan.FromHours(12))));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        lock (_events)
        {
            // At 2000 events the oldest goes before the new one is added, so the count stays at
            // 2000.
            if (_events.Count >= MaxKeptEvents) _events.RemoveAt(0);
            _events.Add(new RecordedEvent(name, parameters.ToArray()));
        }
    }

    public void SetUserProperty(string name, string value)
    {
        lock (_properties) _properties[name] = value;
    }
}
