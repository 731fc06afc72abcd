namespace Pelmor.Platform.Backend;

/// <summary>A signed-in backend user.</summary>
public sealed record BackendUser(string UserId, string DisplayName);

/// <summary>The end of a sign-in: the user, or the reason it failed.</summary>
public sealed record SignInResult(BackendUser? User, string? Error)
{
    public bool Succeeded => User != null;
}

public enum ConfigFetchStatus { NoFetchYet, Success, Failure, Pending }

/// <summary>How the last configuration fetch went.</summary>
public sealed record ConfigFetchInfo(bool IsCompleted, DateTime FetchTime, ConfigFetchStatus LastFetchStatus,
    DateTime ThrottledEndTime, TimeSpan DefaultCacheExpiration);

/// <summary>An analytics parameter: a whole number or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, long? Number, string? Text)
{
    public static AnalyticsParameter Of(string name, long value) => new(name, value, null);
    public static AnalyticsParameter Of(string name, string value) => new(name, null, value);
    public override string ToString() => Name + "=" + (Number?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? Text);
}

/// <summary>
/// The cloud backend: anonymous sign-in with state notifications, JSON records by path, remote
/// configuration and analytics. Nothing here blocks the caller; every callback and notification
/// arrives on the main thread.
/// </summary>
public interface IBackend
{
    /// <summary>The signed-in user, or null.</summary>
    BackendUser? CurrentUser { get; }

    /// <summary>Raised when the user signs in or out; a new subscriber is also told the current state once.</summary>
    event EventHandler? AuthStateChanged;

    void SignInAnonymously(Action<SignInResult> done);
    void SignOut();

    /// <summary>Replaces the JSON value at a path ("users/{uid}"). Not awaited: a failed write is logged and lost.</summary>
    void SetRawJson(string path, string json);

    /// <summary>Reads the JSON value at a path; null with an error when it cannot.</summary>
    void GetRawJson(string path, Action<string?, string?> done);

    /// <summary>Makes the values fetched in an earlier run the active ones; false when there were none.</summary>
    bool ActivateFetched(RemoteConfig config);

    /// <summary>Fetches fresh values into the config's pending set and keeps them for the next run.</summary>
    void FetchConfig(RemoteConfig config, Action<ConfigFetchInfo> done);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
    void SetUserProperty(string name, string value);
}
