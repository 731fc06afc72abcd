using System.Globalization;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Services;

/// <summary>
/// The backend side of the game's client: anonymous sign-in and its state, the user's cloud
/// record, the activation and fetch of remote values, and the Facebook connector's start.
/// </summary>
public partial class ServerConnector : Component
{
    public static ServerConnector? instance;

    public delegate void AuthStateDelegate(bool isSignedIn);

    /// <summary>Raised on sign-in (true) and sign-out (false).</summary>
    public event AuthStateDelegate? onAuthStateChanged;

    /// <summary>The backend's authentication service (the whole backend client).</summary>
    public IBackend? auth;

    /// <summary>The signed-in backend user last seen; its id keys the user's cloud record.</summary>
    public BackendUser? user;

    public FacebookConnector? facebook;

    /// <summary>
    /// The clients the host chose (our server, or the local ones). Set before <see cref="init"/>;
    /// without it the game runs on the local clients.
    /// </summary>
    public BackendClients? clients;

    /// <summary>What the Facebook connector reads and fills in the game state; wired by the game manager.</summary>
    public IFacebookGameState? facebookGameState;

    public ICrashLog? crashLog => clients?.CrashLog;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            DestroySelf();
            return;
        }
        instance = this;
        Log.Debug("ServerConnector Awake");
    }

    protected override void OnDestroy()
    {
        if (auth != null) auth.AuthStateChanged -= authStateChanged;
        if (instance == this) instance = null;
    }

    /// <summary>Called once by start-up, before the saved game state is loaded.</summary>
    public void init()
    {
        clients ??= BackendClients.Local(Scene.Services.Data, Scene.Post);
        facebook = new FacebookConnector(clients.Social, this, facebookGameState);
        initializeSkyvault();
        facebook.init();
    }

    private void initializeSkyvault()
    {
        // The database address is the server the clients were built for.
        auth = clients!.Backend;
        AnalyticsManager.backend = auth;
        auth.AuthStateChanged += authStateChanged;
        if (auth.CurrentUser is { } signedIn) clients.CrashLog.SetUserId(signedIn.UserId);
        else anonymousLogin();

        // Defaults first, then what an earlier run fetched; this run's fetch waits for the next start.
        var config = remoteConfig;
        config.SetDefaults(ConfigDefaults());
        auth.ActivateFetched(config);
        auth.FetchConfig(config, info =>
            Log.Debug("ServerConnector init Config FetchAsync isCompleted: " + info.IsCompleted
                + " Fetchtime: " + info.FetchTime.ToString(CultureInfo.InvariantCulture)
                + " LastFetchStatus: " + info.LastFetchStatus
                + " ThrottledEndTime: " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture)
                + " DefaultCacheExpiration hours: " + info.DefaultCacheExpiration.Hours));
    }

    public void anonymousLogin()
    {
        Log.Debug("ServerConnector anonymousLogin");
        auth?.SignInAnonymously(result =>
        {
            if (!result.Succeeded) Log.Warning("ServerConnector anonymousLogin failed: " + result.Error);
            else Log.Debug(string.Format(CultureInfo.InvariantCulture, "ServerConnector anonymousLogin success: {0} ({1})", result.User!.DisplayName, result.User.UserId));
        });
    }

    public void authStateChanged(object? sender, EventArgs eventArgs)
    {
        var current = auth?.CurrentUser;
        if (current?.UserId == user?.UserId) return;
        if (current != null)
        {
            user = current;
            Log.Debug("ServerConnector Signed in userId: " + current.UserId);
            clients?.CrashLog.SetUserId(current.UserId);
            onAuthStateChanged?.Invoke(true);
            return;
        }
        if (user != null)
        {
            Log.Debug("ServerConnector Signed out " + user.UserId);
            onAuthStateChanged?.Invoke(false);
        }
        user = null;
    }

    /// <summary>Replaces the user's cloud record with the JSON text; without a signed-in user nothing is written.</summary>
    public void saveUserToSkyvault(string jsonStr)
    {
        Log.Debug("ServerConnector saveUserToSkyvault");
        if (user != null) auth?.SetRawJson("users/" + user.UserId, jsonStr);
    }
}
