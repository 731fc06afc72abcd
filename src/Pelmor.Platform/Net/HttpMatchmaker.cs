/*
 * Turns matchmaking calls into HTTP requests under v1/matches and reports each outcome to the
 * caller's callback. The public calls build a path, a body and the handlers for an answer or a
 * missing address; Run hands back a request handle at once and does the work in the background.
 * There CallAsUser settles which token to show, signing in through OwnSignInAsync if needed, and
 * the result returns through post. BaseUri must hold an http or https address first, or calls fail
 * with "no matchmaker address". Concurrent calls share only this client's own sign-in and the HTTP
 * client.
 */
using System.Globalization;
using Pelmor.Platform.Backend;
using Pelmor.Protocol;
using Pelmor.Platform.Timing;

namespace Pelmor.Platform.Net;

/// <summary>
/// The matchmaker client of our server. Every call shows a signed-in user's token: the one of the
/// game's backend client when it signs in to the same server, otherwise one this client gets by
/// an anonymous sign-in of its own (tools and tests without a backend client).
/// </summary>
public sealed class HttpMatchmaker(Action<Action> post, HttpClient? client = null, Func<IBackend?>? account = null) : IMatchmaker
{
    private readonly HttpClient _client = client ?? ServerHttp.CreateClient();
    /// <summary>
    /// Guards _ownSignIn, which background calls read, replace and clear.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Lets one sign-in run at a time; a lock could not be held across the awaits.
    /// </summary>
    private readonly SemaphoreSlim _signingIn = new(1, 1);
    /// <summary>
    /// The token is kept with the server that issued it, so a change of BaseUri makes it unusable
    /// without clearing it.
    /// </summary>
    private (Uri Server, string Token)? _ownSignIn;
    private string _baseUri = "";
    /// <summary>
    /// Null until BaseUri gets a usable address, and again after an unusable one.
    /// </summary>
    private ServerHttp? _http;

    public string BaseUri
    {
        get => _baseUri;
        set
        {
            if (value == _baseUri) return;
            _baseUri = value;
            _http = Uri.TryCreate(value.TrimEnd('/') + "/", UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
                ? new ServerHttp(uri, _client) : null;
        }
    }

    public MatchmakerRequest ListMatches(int page, int pageSize, string nameFilter, bool filterOutPrivate, int skill, int domain, MatchListCallback callback)
    {
        // The flag is spelled out because a formatted bool would give "True". The name is escaped
        // so that characters such as "&" stay inside it: "a&b" is sent as "a%26b".
        var path = FormattableString.Invariant($"v1/matches?page={page}&pageSize={pageSize}&skill={skill}&domain={domain}&filterOutPrivate={(filterOutPrivate ? "true" : "false")}")
                   + (string.IsNullOrEmpty(nameFilter) ? "" : "&name=" + Uri.EscapeDataString(nameFilter));
        return Run((http, user) => http.GetAsync(path, user), answer =>
        {
            var body = ServerHttp.Parse<MatchListResponse>(answer);
            if (!answer.Ok || body == null) { callback(false, answer.Reason, []); return; }
            callback(body.Success, body.ExtendedInfo ?? "", body.Matches
                .Select(m => new MatchInfoSnapshot(m.NetworkId, m.Name, m.CurrentSize, m.MaxSize, m.IsPrivate, m.Skill, m.HostNodeId)).ToList());
        }, () => callback(false, "no matchmaker address", []));
    }

    public MatchmakerRequest CreateMatch(string name, uint size, bool advertise, string password, string publicClientAddress, string privateClientAddress,
        int skill, int domain, MatchInfoCallback callback)
    {
        // Clamped before the cast: 3000000000 becomes 2147483647 instead of wrapping to a negative
        // size.
        var request = new CreateMatchRequest(name, (int)Math.Min(size, int.MaxValue), advertise, password, skill, domain, publicClientAddress, privateClientAddress);
        return Run((http, user) => http.SendJsonAsync(HttpMethod.Post, "v1/matches", request, user), answer => AnswerRecord(answer, callback),
            () => callback(false, "no matchmaker address", null));
    }

    public MatchmakerRequest JoinMatch(ulong networkId, string password, string publicClientAddress, string privateClientAddress,
        int skill, int domain, MatchInfoCallback callback)
    {
        var request = new JoinMatchRequest(password, skill, domain, publicClientAddress, privateClientAddress);
        return Run((http, user) => http.SendJsonAsync(HttpMethod.Post, "v1/matches/" + Id(networkId) + "/join", request, user), answer => AnswerRecord(answer, callback),
            () => callback(false, "no matchmaker address", null));
    }

    public MatchmakerRequest SetMatchAttributes(ulong networkId, bool isListed, int domain, BasicMatchCallback callback) =>
        Run((http, user) => http.SendJsonAsync(HttpMethod.Post, "v1/matches/" + Id(networkId) + "/attributes", new SetMatchAttributesRequest(isListed, domain), user),
            answer => AnswerBasic(answer, callback), () => callback(false, "no matchmaker address"));

    public MatchmakerRequest DestroyMatch(ulong networkId, int domain, BasicMatchCallback callback) =>
        Run((http, user) => http.SendAsync(HttpMethod.Delete, "v1/matches/" + Id(networkId) + "?domain=" + domain.ToString(CultureInfo.InvariantCulture), user, null, default),
            answer => AnswerBasic(answer, callback), () => callback(false, "no matchmaker address"));

    public MatchmakerRequest DropConnection(ulong networkId, ushort nodeId, int domain, BasicMatchCallback callback) =>
        Run((http, user) => http.SendJsonAsync(HttpMethod.Post, "v1/matches/" + Id(networkId) + "/drop", new DropConnectionRequest(nodeId, domain), user),
            answer => AnswerBasic(answer, callback), () => callback(false, "no matchmaker address"));

    private static string Id(ulong networkId) => networkId.ToString(CultureInfo.InvariantCulture);

    private void AnswerRecord(HttpAnswer answer, MatchInfoCallback callback)
    {
        var body = ServerHttp.Parse<MatchRecordResponse>(answer);
        // Success needs a match record too, because the MatchInfo below is built from it.
        if (!answer.Ok || body?.Match == null) { callback(false, answer.Reason, null); return; }
        var m = body.Match;
        callback(body.Success, body.ExtendedInfo ?? "", new MatchInfo(m.Address, m.Port, m.NetworkId, m.NodeId, m.AccessToken));
    }

    private static void AnswerBasic(HttpAnswer answer, BasicMatchCallback callback)
    {
        var body = ServerHttp.Parse<BasicResponse>(answer);
        // The server's own text wins if it is not empty, even on a failed answer; otherwise a
        // failed answer gives its reason and a good one gives "".
        callback(answer.Ok && body?.Success == true, body?.ExtendedInfo is { Length: > 0 } info ? info : answer.Ok ? "" : answer.Reason);
    }

    /// <summary>Runs the call on the thread pool, as the signed-in user, and posts its answer unless the request was cancelled.</summary>
    private MatchmakerRequest Run(Func<ServerHttp, string, Task<HttpAnswer>> call, Action<HttpAnswer> answer, Action noAddress)
    {
        var request = new MatchmakerRequest();
        var http = _http;
        if (http == null)
        {
            // Goes through post and TryComplete like a real answer, so a request cancelled before
            // the posted action runs gets no callback.
            post(() => { if (request.TryComplete()) noAddress(); });
            return request;
        }
        // Read on the caller's (main) thread: the backend client belongs to it.
        var backendToken = account?.Invoke() is HttpBackend backend && backend.ServerBaseUrl == http.BaseUrl ? backend.SessionToken : null;
        Background.Run("HttpMatchmaker request", async () =>
        {
            // Cancelling ends the wait, not the HTTP call, so a cancelled create may still take
            // effect on the server. The continuation turns a cancelled or failed task into a
            // status 0 answer, so the await does not throw and post is reached.
            var result = await CallAsUser(http, backendToken, call).WaitAsync(request.Token).ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : new HttpAnswer(0, "", "cancelled"),
                TaskScheduler.Default).ConfigureAwait(false);
            // TryComplete runs inside the posted action, so a Cancel made while the answer is
            // queued still wins.
            post(() => { if (request.TryComplete()) answer(result); });
        });
        return request;
    }

    private async Task<HttpAnswer> CallAsUser(ServerHttp http, string? backendToken, Func<ServerHttp, string, Task<HttpAnswer>> call)
    {
        var token = backendToken;
        if (token == null)
        {
            var (signIn, own) = await OwnSignInAsync(http).ConfigureAwait(false);
            if (own == null) return signIn;
            token = own;
        }
        // There is no retry: a 401 goes to the caller as this call's result. The token comparison
        // below matters when two calls fail with token A: if the first clears it and a new sign-in
        // stores B, the second leaves B alone.
        var result = await call(http, token).ConfigureAwait(false);
        // A token the server no longer knows (its database was reset) is dropped; the next call signs in again.
        if (result.Status == 401 && backendToken == null)
            lock (_gate) if (_ownSignIn?.Token == token) _ownSignIn = null;
        return result;
    }

    /// <summary>This client's own anonymous user on the server, signed in once; the failed answer when it cannot be.</summary>
    private async Task<(HttpAnswer Answer, string? Token)> OwnSignInAsync(ServerHttp http)
    {
        // Taken before looking at the held token, so calls that start together wait for the first
        // sign-in and then reuse its token.
        await _signingIn.WaitAsync().ConfigureAwait(false);
        try
        {
            lock (_gate)
                if (_ownSignIn is { } held && held.Server == http.BaseUrl) return (default, held.Token);
            var answer = await http.SendAsync(HttpMethod.Post, "v1/auth/anonymous", null, null, default).ConfigureAwait(false);
            var body = answer.Ok ? ServerHttp.Parse<SignInResponse>(answer) : null;
            // A good answer without a token is given status 0 and an error text, because
            // CallAsUser returns it as the result of the whole call.
            if (body?.Token is not { Length: > 0 } token) return (answer.Ok ? answer with { Status = 0, Error = "sign-in answer without a token" } : answer, null);
            lock (_gate) _ownSignIn = (http.BaseUrl, token);
            return (answer, token);
        }
        finally
        {
            // Released on each way out, including exceptions; otherwise later sign-ins would wait
            // for ever.
            _signingIn.Release();
        }
    }
}
