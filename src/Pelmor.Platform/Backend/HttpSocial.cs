/*
 * Sends logins, logouts, graph reads and shares to the server, and hands results to callers
 * through the post delegate given to the constructor. The login state is one session record, held
 * in a field and mirrored by a file that the constructor reads back. Graph requests and shares
 * need that session and keep the one they started with while they run. A 401 answer therefore ends
 * only that session, not a newer one. GraphQuery checks a query before it becomes part of a
 * request path.
 */
using Pelmor.Platform.Storage;
using Pelmor.Protocol;
using Pelmor.Platform.Timing;

namespace Pelmor.Platform.Backend;

/// <summary>Which profile a login on our social service takes: a demo profile by id, a new profile with this name, or (both empty) the first demo profile.</summary>
public sealed record SocialLoginChoice(string? ProfileId = null, string? Name = null);

/// <summary>
/// The social network as our server offers it. The session survives restarts (kept owner-readable
/// in the data folder); a share can be declined by <see cref="ShareDialog"/>, which stands in for
/// the network's own confirmation dialog.
/// </summary>
public sealed class HttpSocial : ISocial
{
    public const string SessionFile = "social_session.json";

    private sealed record Session(string Token, string UserId, List<string> Permissions);

    private readonly ServerHttp _http;
    private readonly Action<Action> _post;
    private readonly SecretFile<Session> _file;
    /// <summary>
    /// Null means logged out. Callers and background work both touch it, so after construction it
    /// is read and swapped only through Volatile and Interlocked.
    /// </summary>
    private Session? _session;

    public HttpSocial(ServerHttp http, DataDirectory? data, Action<Action> post, SocialLoginChoice? choice = null)
    {
        _http = http;
        _post = post;
        _file = new SecretFile<Session>(data, SessionFile);
        // A stored session is taken without asking the server; a token it no longer accepts shows
        // up as a 401 on a later graph request or share.
        _session = _file.Read();
        Choice = choice ?? new SocialLoginChoice();
    }

    public SocialLoginChoice Choice { get; set; }

    /// <summary>Asked before a share is posted; false cancels it. Null posts every share.</summary>
    public Func<SocialShareContent, bool>? ShareDialog { get; set; }

    public bool IsInitialized { get; private set; }

    public void Init(Action done)
    {
        IsInitialized = true;
        _post(done);
    }

    public void ActivateApp() { }

    /// <summary>How long the server may take to answer whether it is there.</summary>
    public static readonly TimeSpan ConnectionCheckTimeout = TimeSpan.FromSeconds(3);

    public void CheckConnection(Action<bool> done)
    {
        Background.Run("HttpSocial CheckConnection", async () =>
        {
            using var cts = new CancellationTokenSource(ConnectionCheckTimeout);
            var answer = await _http.GetAsync("health", null, cts.Token).ConfigureAwait(false);
            _post(() => done(answer.Ok));
        });
    }

    public bool IsLoggedIn => Volatile.Read(ref _session) != null;

    public SocialAccessToken? AccessToken => Volatile.Read(ref _session) is { } s ? new SocialAccessToken(s.UserId, s.Permissions) : null;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        // Built before the background work starts, so changing Choice afterwards does not affect
        // this login.
        var request = new SocialLoginRequest(permissions, Choice.ProfileId, Choice.Name);
        Background.Run("HttpSocial LogInWithReadPermissions", async () =>
        {
            var answer = await _http.SendJsonAsync(HttpMethod.Post, "v1/social/login", request).ConfigureAwait(false);
            var body = answer.Ok ? ServerHttp.Parse<SocialLoginResponse>(answer) : null;
            // An OK answer without a usable token counts as a failure too, and leaves any earlier
            // session in place.
            if (body == null || string.IsNullOrEmpty(body.AccessToken))
            {
                _post(() => done(new SocialLoginResult(false, answer.Ok ? "malformed answer" : answer.Reason)));
                return;
            }
            var session = new Session(body.AccessToken, body.UserId, body.Permissions.ToList());
            // The file and the field are both set before the callback is posted, so done can
            // already use the new session.
            _file.Write(session);
            Volatile.Write(ref _session, session);
            _post(() => done(new SocialLoginResult(false, null)));
        });
    }

    public void LogOut()
    {
        // The exchange gives the session to one caller only, so a second logout returns below.
        // Local state goes first: the player is logged out here even if the server request fails.
        var session = Interlocked.Exchange(ref _session, null);
        if (session == null) return;
        _file.Delete();
        Background.Run("HttpSocial LogOut", () => _http.SendAsync(HttpMethod.Post, "v1/social/logout", session.Token, null, CancellationToken.None));
    }

    public void GraphRequest(string query, Action<SocialGraphResult> done)
    {
        var session = Volatile.Read(ref _session);
        if (session == null) { _post(() => done(new SocialGraphResult("", "not logged in"))); return; }
        // The query is appended to the path unescaped, so it has to pass this check first.
        if (!GraphQuery.IsValid(query)) { _post(() => done(new SocialGraphResult("", "bad graph request"))); return; }
        Background.Run("HttpSocial GraphRequest", async () =>
        {
            var answer = await _http.GetAsync("v1/social/graph/" + query, session.Token).ConfigureAwait(false);
            if (answer.Status == 401) DropSession(session);
            _post(() => done(answer.Ok ? new SocialGraphResult(answer.Body, null) : new SocialGraphResult(answer.Body, answer.Reason)));
        });
    }

    public void FeedShare(SocialShareContent content, Action<SocialShareResult> done)
    {
        var session = Volatile.Read(ref _session);
        if (session == null) { _post(() => done(new SocialShareResult("not logged in", false, null))); return; }
        // The dialog runs inside this call, on the caller's thread. A declined share is still
        // sent, flagged as cancelled, and the result's Cancelled comes from the server's answer.
        var cancelled = ShareDialog != null && !ShareDialog(content);
        var request = new SocialShareRequest(content.Link, content.LinkName, content.Caption, content.Description,
            content.Picture, content.MediaSource, content.To, cancelled);
        Background.Run("HttpSocial FeedShare", async () =>
        {
            var answer = await _http.SendJsonAsync(HttpMethod.Post, "v1/social/share", request, session.Token).ConfigureAwait(false);
            if (answer.Status == 401) DropSession(session);
            var body = answer.Ok ? ServerHttp.Parse<SocialShareResponse>(answer) : null;
            SocialShareResult result = body == null
                ? new SocialShareResult(answer.Ok ? "malformed answer" : answer.Reason, false, null)
                : new SocialShareResult(null, body.Result == SocialWire.Cancelled, body.PostId);
            _post(() => done(result));
        });
    }

    private void DropSession(Session used)
    {
        // If a request began with session A and the player has since logged in as B, a late 401
        // for A finds B in the field, and both B and its file stay.
        if (Interlocked.CompareExchange(ref _session, null, used) == used) _file.Delete();
    }
}

/// <summary>A graph path of letters, digits and '_', optionally followed by a query of plain characters.</summary>
public static class GraphQuery
{
    /// <summary>
    /// "me?fields=id,name" passes with the path "me"; "me/friends" fails on the slash, "me?a?b" on
    /// the second question mark. A bare "me?" passes, because All is true for empty text.
    /// </summary>
    public static bool IsValid(string query)
    {
        if (string.IsNullOrEmpty(query) || query.Length > 512) return false;
        var q = query.IndexOf('?');
        var path = q < 0 ? query : query[..q];
        if (path.Length == 0 || !path.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return q < 0 || query[(q + 1)..].All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or ',' or '.' or '(' or ')' or '=' or '&' or '-');
    }
}
