using Pelmor.Platform.Backend;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Services;

/// <summary>
/// Links the game to the user's Facebook account: login with read permissions, the public profile
/// copied into the saved user and team records and the cloud record, logout, and sharing a link
/// to one of the game's pages. Reached through <c>ServerConnector.instance.facebook</c>.
/// </summary>
public sealed class FacebookConnector
{
    public const string ProfileRequest = "me?fields=id,name,email,age_range,gender,timezone,picture.width(400).height(400)";
    public const float LogoutProfileDelay = 0.1f;

    /// <summary>The game web site's address that share links start with; a deployment setting.</summary>
    public static string shareHost =
        Environment.GetEnvironmentVariable("PELMOR_SHARE_HOST") is { Length: > 0 } host ? host : "https://www.pelmor.app/";

    public delegate void FacebookStateChange();
    public delegate void FacebookShare();

    public event FacebookStateChange? onFacebookStateChanged;
    public event FacebookShare? onFacebookShare;

    private readonly List<string> _readPermissions = ["public_profile", "email", "user_friends"];
    public List<string> availablePermission = new();

    private readonly ISocial _social;
    private TaskHandle _pendingReset;
    private readonly Component _routineOwner;
    private readonly IFacebookGameState? _game;

    /// <param name="routineOwner">The component the logout's short wait runs on (the ServerConnector).</param>
    public FacebookConnector(ISocial social, Component routineOwner, IFacebookGameState? game)
    {
        _social = social;
        _routineOwner = routineOwner;
        _game = game;
    }

    public IReadOnlyList<string> readPermissions => _readPermissions;

    public void init()
    {
        if (_social.IsInitialized)
        {
            _social.ActivateApp();
            return;
        }
        _social.Init(initCallback);
    }

    public void initCallback()
    {
        if (!_social.IsInitialized)
        {
            Log.Warning("FacebookConnector initCallback failed");
            return;
        }
        Log.Debug("FacebookConnector initCallback complete");
        _social.ActivateApp();
        if (_social.IsLoggedIn && _game != null && _game.lastUpdatedTime == 0) getFacebookUserProfile();
    }

    public bool isFBLoggedIn() => _social.IsLoggedIn;

    /// <summary>Alert texts for a login or share tried while the network cannot be reached.</summary>
    public const string LoginNeedsConnection = "LOGIN_NEEDS_CONNECTION";
    public const string ShareNeedsConnection = "SHARE_NEEDS_CONNECTION";

    public void login()
    {
        Log.Debug("FacebookConnector login");
        // The login starts by logging out, which clears the stored profile: without a network that
        // answers, the player would lose the old profile and get no new one, so nothing starts.
        _social.CheckConnection(reachable =>
        {
            if (!reachable)
            {
                Log.Warning("FacebookConnector login: no connection");
                _game?.showAlert(LoginNeedsConnection);
                onFacebookStateChanged?.Invoke();
                return;
            }
            logout();
            _social.LogInWithReadPermissions(_readPermissions, loginCallback);
        });
    }

    public void loginCallback(SocialLoginResult result)
    {
        if (_social.IsLoggedIn) loginComplete();
        else Log.Warning("FB User cancelled login");
        onFacebookStateChanged?.Invoke();
    }

    private void loginComplete()
    {
        Log.Debug("FacebookConnector loginComplete");
        var token = _social.AccessToken;
        availablePermission = token?.Permissions.ToList() ?? new List<string>();
        Log.Debug("FacebookConnector user id: " + token?.UserId);
        foreach (var p in availablePermission) Log.Debug("FacebookConnector available permission: " + p);
        getFacebookUserProfile();
    }

    public void logout()
    {
        if (_social.IsLoggedIn)
        {
            _social.LogOut();
            Log.Debug("FacebookConnector logout");
        }
        _pendingReset.Cancel();
        _pendingReset = _routineOwner.Invoke(runPendingReset, LogoutProfileDelay);
    }

    private void runPendingReset()
    {
        _pendingReset = default;
        removeFacebookUserProfile();
        onFacebookStateChanged?.Invoke();
    }

    public void getFacebookUserProfile() => _social.GraphRequest(ProfileRequest, onProfileReply);

    public void onProfileReply(SocialGraphResult result)
    {
        Log.Debug("FacebookConnector getFacebookUserProfile rawjson :: " + result.RawResult);
        if (string.IsNullOrEmpty(result.RawResult)) return;
        var profile = FacebookProfile.Parse(result.RawResult);
        if (profile == null || _game == null) return;

        // A login's profile can come back before the logout's short wait is over; the old
        // profile is cleared first, so the wait can never wipe the new one.
        if (_pendingReset.IsRunning)
        {
            _pendingReset.Cancel();
            runPendingReset();
        }

        _game.fbId = profile.id;
        _game.name = profile.name;
        _game.email = profile.email;
        _game.gender = profile.gender;
        if (profile.ageRange is int age) _game.ageRange = age;
        if (profile.timeZone is int tz) _game.timeZone = tz;
        if (profile.photoUrl != null) _game.photoUrl = profile.photoUrl;
        _game.lastUpdatedTime = _game.nowUnixTimestamp();
        _game.managerName = _game.toShortPersonName(profile.name);
        _game.teamPhotoUrl = _game.photoUrl;

        _game.saveGameState();
        ServerConnector.instance?.saveUserToSkyvault(_game.userToJson());
        _game.updateCurrentScreen();
        onFacebookStateChanged?.Invoke();
    }

    /// <summary>
    /// Clears the account's profile and the cached photo. The manager's name stays: the player may
    /// have typed it on the team screen, and a logout (or a login that first logs out) must never
    /// turn it into "Guest".
    /// </summary>
    public void removeFacebookUserProfile()
    {
        if (_game != null)
        {
            _game.resetUser();
            _game.teamPhotoUrl = "";
            _game.saveGameState();
        }
        try
        {
            if (File.Exists(Match.Config.UserImagePath)) File.Delete(Match.Config.UserImagePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FacebookConnector removeFacebookUserProfile: " + e.Message);
        }
        _game?.updateCurrentScreen();
        onFacebookStateChanged?.Invoke();
    }

    /// <summary>The page a share kind links to; any other kind links nowhere.</summary>
    public static string shareLink(int shareType) => shareType switch
    {
        0 => shareHost + "pelmor_applink_victory.html",
        1 => shareHost + "pelmor_applink_login.html",
        2 => shareHost + "pelmor_applink_item.html",
        _ => "",
    };

    public void share(int shareType)
    {
        Log.Debug("FacebookConnector share type: " + shareType);
        _social.CheckConnection(reachable =>
        {
            if (!reachable)
            {
                Log.Warning("FacebookConnector share: no connection");
                _game?.showAlert(ShareNeedsConnection);
                return;
            }
            var (title, text) = _game?.shareTexts(shareType) ?? ("", "");
            _social.FeedShare(new SocialShareContent(shareLink(shareType), LinkName: title, Description: text), onShareResultHandler);
        });
    }

    public void onShareResultHandler(SocialShareResult result)
    {
        Log.Debug("FacebookConnector onShareResultHandler");
        if (!string.IsNullOrEmpty(result.Error))
        {
            _game?.showAlert("SHARE_FAILED");
            return;
        }
        if (!result.Cancelled) onFacebookShare?.Invoke();
    }
}
