using System.Security.Claims;
using System.Text.Json;
using System.Text.Json.Nodes;
using Duende.IdentityModel.OidcClient;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;

namespace Pelmor.Platform.Backend;

/// <summary>
/// Which OpenID provider signs players in: its issuer address and the game's client id there.
/// <paramref name="Foreign"/>: another provider than our server, whose access tokens our server
/// cannot read (they may be opaque, or made for another audience); shares then carry the identity
/// token, which is made for the game and which the server checks against the provider's keys.
/// </summary>
public sealed record OidcSettings(string Issuer, string ClientId, string Scope = OidcSettings.DefaultScope, bool Foreign = false)
{
    public const string DefaultScope = "openid profile email offline_access";
    public const string DefaultClientId = "pelmor-desktop";

    /// <summary>
    /// Another standard provider in place of our server's: PELMOR_OIDC_ISSUER and (optionally)
    /// PELMOR_OIDC_CLIENT_ID; null when no issuer is set.
    /// </summary>
    public static OidcSettings? FromEnvironment()
    {
        var issuer = Environment.GetEnvironmentVariable("PELMOR_OIDC_ISSUER");
        if (string.IsNullOrWhiteSpace(issuer)) return null;
        var client = Environment.GetEnvironmentVariable("PELMOR_OIDC_CLIENT_ID");
        return new OidcSettings(issuer.TrimEnd('/'), string.IsNullOrWhiteSpace(client) ? DefaultClientId : client, Foreign: true);
    }
}

/// <summary>
/// The social network as an OpenID Connect account: login through the system browser with a
/// loopback redirect and PKCE (Duende's OidcClient), the profile from the userinfo answer, logout
/// with the provider. The tokens stay in an owner-only file of the data folder and never reach a
/// log line. Sharing goes to our server's result pages (<see cref="ShareClient"/>).
/// </summary>
public sealed class OidcSocial : ISocial
{
    public const string SessionFile = "account_session.json";
    public static readonly TimeSpan SignInTimeout = TimeSpan.FromMinutes(5);

    private sealed record Session(string AccessToken, string? RefreshToken, string? IdentityToken, DateTimeOffset ExpiresAt,
        string Subject, List<string> Scopes);

    private readonly OidcSettings _settings;
    private readonly Func<string, bool> _openUrl;
    private readonly Func<string, bool> _setClipboard;
    private readonly Action<Action> _post;
    private readonly SecretFile<Session> _file;
    // Made on the first call, off the main thread: the game builds this while it starts.
    private readonly Lazy<HttpClient> _http;
    private readonly ShareClient? _shares;
    private Session? _session;
    private CancellationTokenSource? _pendingLogin;

    /// <param name="openUrl">Opens an address in the system browser (the sign-in page, a result page).</param>
    /// <param name="setClipboard">Puts a result page's address on the clipboard.</param>
    public OidcSocial(OidcSettings settings, DataDirectory? data, Func<string, bool> openUrl, Func<string, bool> setClipboard, Action<Action> post,
        ShareClient? shares = null, HttpClient? http = null)
    {
        _settings = settings;
        _openUrl = openUrl;
        _setClipboard = setClipboard;
        _post = post;
        _file = new SecretFile<Session>(data, SessionFile);
        _session = _file.Read();
        _shares = shares;
        _http = http != null ? new Lazy<HttpClient>(http) : new Lazy<HttpClient>(() => new HttpClient { Timeout = TimeSpan.FromSeconds(10) });
    }

    /// <summary>The page the browser shows once the game has the answer.</summary>
    public string DonePageHtml { get; set; } =
        "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Pelmor</title></head><body style=\"font-family:sans-serif\">"
        + "<h1>Pelmor</h1><p id=\"done\">You are signed in. Go back to the game.</p><p>Giriş yaptın. Oyuna dönebilirsin.</p></body></html>";

    public bool IsInitialized { get; private set; }

    public void Init(Action done)
    {
        IsInitialized = true;
        _post(done);
    }

    public void ActivateApp() { }

    public bool IsLoggedIn => Volatile.Read(ref _session) != null;

    public SocialAccessToken? AccessToken => Volatile.Read(ref _session) is { } s ? new SocialAccessToken(s.Subject, s.Scopes) : null;

    public void CheckConnection(Action<bool> done)
    {
        _ = Task.Run(async () =>
        {
            var ok = false;
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                using var answer = await _http.Value.GetAsync(_settings.Issuer.TrimEnd('/') + "/.well-known/openid-configuration", cts.Token).ConfigureAwait(false);
                ok = answer.IsSuccessStatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                Log.Warning("OidcSocial:: the provider does not answer: " + e.Message);
            }
            _post(() => done(ok));
        });
    }

    private OidcClient Client(string? redirectUri = null) => new(new OidcClientOptions
    {
        Authority = _settings.Issuer,
        ClientId = _settings.ClientId,
        Scope = _settings.Scope,
        RedirectUri = redirectUri ?? "",
        Browser = new LoopbackBrowser(_openUrl, DonePageHtml),
        LoadProfile = false,
        HttpClientFactory = _ => _http.Value,
        // Our own server beside the game speaks http on loopback; anywhere else https is required.
        Policy = new Policy { Discovery = new Duende.IdentityModel.Client.DiscoveryPolicy { RequireHttps = !IsLoopback(_settings.Issuer) } },
    });

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        // The provider's scopes stand for the network's read permissions; a new login ends a waiting one.
        var cancel = new CancellationTokenSource();
        Interlocked.Exchange(ref _pendingLogin, cancel)?.Cancel();
        _ = Task.Run(async () =>
        {
            SocialLoginResult outcome;
            try
            {
                var client = Client(LoopbackBrowser.RedirectUri(LoopbackBrowser.FreePort()));
                var result = await client.LoginAsync(new LoginRequest { BrowserTimeout = (int)SignInTimeout.TotalSeconds }, cancel.Token).ConfigureAwait(false);
                if (result.IsError)
                {
                    Log.Warning("OidcSocial login:: " + result.Error);
                    outcome = new SocialLoginResult(true, result.Error);
                }
                else
                {
                    var session = new Session(result.AccessToken, result.RefreshToken, result.IdentityToken, result.AccessTokenExpiration,
                        result.User.FindFirst("sub")?.Value ?? "", _settings.Scope.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList());
                    _file.Write(session);
                    Volatile.Write(ref _session, session);
                    outcome = new SocialLoginResult(false, null);
                }
            }
            catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException or OperationCanceledException)
            {
                Log.Warning("OidcSocial login failed: " + e.Message);
                outcome = new SocialLoginResult(true, e.Message);
            }
            _post(() => done(outcome));
        });
    }

    public void LogOut()
    {
        var session = Interlocked.Exchange(ref _session, null);
        if (session == null) return;
        _file.Delete();
        // Ends the provider's own session too, in the browser, so the next login asks again.
        _ = Task.Run(async () =>
        {
            try
            {
                var logout = await Client().PrepareLogoutAsync(new LogoutRequest { IdTokenHint = session.IdentityToken }).ConfigureAwait(false);
                if (!string.IsNullOrEmpty(logout)) _openUrl(logout);
            }
            catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException)
            {
                Log.Warning("OidcSocial logout with the provider failed: " + e.Message);
            }
        });
    }

    /// <summary>
    /// The profile as the connector reads it ("me?fields=…" of the network): id, name, e-mail and
    /// picture from the provider's userinfo answer; the fields asked for do not matter.
    /// </summary>
    public void GraphRequest(string query, Action<SocialGraphResult> done)
    {
        _ = Task.Run(async () =>
        {
            var result = await UserInfoAsync().ConfigureAwait(false);
            _post(() => done(result));
        });
    }

    private async Task<SocialGraphResult> UserInfoAsync()
    {
        var session = await FreshSessionAsync().ConfigureAwait(false);
        if (session == null) return new SocialGraphResult("", "not logged in");
        try
        {
            var info = await Client().GetUserInfoAsync(session.AccessToken).ConfigureAwait(false);
            if (info.IsError) return new SocialGraphResult("", info.Error);
            return new SocialGraphResult(ProfileJson(info.Claims), null);
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException)
        {
            return new SocialGraphResult("", e.Message);
        }
    }

    /// <summary>The userinfo claims in the shape of the network's profile reply.</summary>
    public static string ProfileJson(IEnumerable<Claim> claims)
    {
        var list = claims.ToList();
        string? Claim(string type) => list.FirstOrDefault(c => c.Type == type)?.Value;
        var profile = new JsonObject { ["id"] = Claim("sub"), ["name"] = Claim("name") ?? Claim("preferred_username") ?? Claim("email") };
        if (Claim("email") is { } email) profile["email"] = email;
        if (Claim("picture") is { } picture) profile["picture"] = new JsonObject { ["data"] = new JsonObject { ["url"] = picture } };
        return profile.ToJsonString();
    }

    /// <summary>The session with an access token that is still good, refreshed when it has run out; null when logged out.</summary>
    internal async Task<string?> AccessTokenAsync() => (await FreshSessionAsync().ConfigureAwait(false))?.AccessToken;

    /// <summary>What a share shows our server: our own access token, or another provider's identity token.</summary>
    private async Task<string?> ShareTokenAsync()
    {
        var session = await FreshSessionAsync().ConfigureAwait(false);
        return _settings.Foreign ? session?.IdentityToken : session?.AccessToken;
    }

    private async Task<Session?> FreshSessionAsync()
    {
        var session = Volatile.Read(ref _session);
        if (session == null || session.ExpiresAt > DateTimeOffset.UtcNow.AddSeconds(30) || session.RefreshToken == null) return session;
        try
        {
            var refreshed = await Client().RefreshTokenAsync(session.RefreshToken).ConfigureAwait(false);
            if (refreshed.IsError)
            {
                Log.Warning("OidcSocial refresh:: " + refreshed.Error);
                return session;
            }
            var renewed = session with
            {
                AccessToken = refreshed.AccessToken,
                RefreshToken = refreshed.RefreshToken ?? session.RefreshToken,
                IdentityToken = refreshed.IdentityToken ?? session.IdentityToken,
                ExpiresAt = refreshed.AccessTokenExpiration,
            };
            if (Interlocked.CompareExchange(ref _session, renewed, session) == session) _file.Write(renewed);
            return renewed;
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or IOException)
        {
            Log.Warning("OidcSocial refresh failed: " + e.Message);
            return session;
        }
    }

    public void FeedShare(SocialShareContent content, Action<SocialShareResult> done)
    {
        if (_shares == null)
        {
            _post(() => done(new SocialShareResult("sharing needs the Pelmor server", false, null)));
            return;
        }
        _ = Task.Run(async () =>
        {
            var token = await ShareTokenAsync().ConfigureAwait(false);
            var result = await _shares.ShareAsync(content, token).ConfigureAwait(false);
            if (result.Error != null) Log.Warning("OidcSocial share failed: " + result.Error);
            _post(() =>
            {
                // The page exists: its address goes to the clipboard and opens in the browser.
                if (result.Error == null && result.PostId is { } url)
                {
                    _setClipboard(url);
                    _openUrl(url);
                }
                done(result);
            });
        });
    }

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.IsLoopback || u.Host == "127.0.0.1" || u.Host == "[::1]");
}
