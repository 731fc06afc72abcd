using System.Globalization;
using Pelmor.Platform.Backend;
using Pelmor.Protocol;

namespace Pelmor.Platform.Net;

/// <summary>
/// The matchmaker client of our server. It keeps the access token of each match it created or
/// joined, because unlisting, destroying and dropping must show it.
/// </summary>
public sealed class HttpMatchmaker(Action<Action> post, HttpClient? client = null) : IMatchmaker
{
    private readonly HttpClient _client = client ?? ServerHttp.CreateClient();
    private readonly Dictionary<ulong, string> _tokens = new();
    private string _baseUri = "";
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
        var path = FormattableString.Invariant($"v1/matches?page={page}&pageSize={pageSize}&skill={skill}&domain={domain}&filterOutPrivate={(filterOutPrivate ? "true" : "false")}")
                   + (string.IsNullOrEmpty(nameFilter) ? "" : "&name=" + Uri.EscapeDataString(nameFilter));
        return Run(http => http.GetAsync(path), answer =>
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
        var request = new CreateMatchRequest(name, (int)Math.Min(size, int.MaxValue), advertise, password, skill, domain, publicClientAddress, privateClientAddress);
        return Run(http => http.SendJsonAsync(HttpMethod.Post, "v1/matches", request), answer => AnswerRecord(answer, callback),
            () => callback(false, "no matchmaker address", null));
    }

    public MatchmakerRequest JoinMatch(ulong networkId, string password, string publicClientAddress, string privateClientAddress,
        int skill, int domain, MatchInfoCallback callback)
    {
        var request = new JoinMatchRequest(password, skill, domain, publicClientAddress, privateClientAddress);
        return Run(http => http.SendJsonAsync(HttpMethod.Post, "v1/matches/" + Id(networkId) + "/join", request), answer => AnswerRecord(answer, callback),
            () => callback(false, "no matchmaker address", null));
    }

    public MatchmakerRequest SetMatchAttributes(ulong networkId, bool isListed, int domain, BasicMatchCallback callback) =>
        Run(http => http.SendJsonAsync(HttpMethod.Post, "v1/matches/" + Id(networkId) + "/attributes", new SetMatchAttributesRequest(isListed, domain), TokenOf(networkId)),
            answer => AnswerBasic(answer, callback), () => callback(false, "no matchmaker address"));

    public MatchmakerRequest DestroyMatch(ulong networkId, int domain, BasicMatchCallback callback) =>
        Run(http => http.SendAsync(HttpMethod.Delete, "v1/matches/" + Id(networkId) + "?domain=" + domain.ToString(CultureInfo.InvariantCulture), TokenOf(networkId), null, default),
            answer => AnswerBasic(answer, callback), () => callback(false, "no matchmaker address"));

    public MatchmakerRequest DropConnection(ulong networkId, ushort nodeId, int domain, BasicMatchCallback callback) =>
        Run(http => http.SendJsonAsync(HttpMethod.Post, "v1/matches/" + Id(networkId) + "/drop", new DropConnectionRequest(nodeId, domain), TokenOf(networkId)),
            answer => AnswerBasic(answer, callback), () => callback(false, "no matchmaker address"));

    private static string Id(ulong networkId) => networkId.ToString(CultureInfo.InvariantCulture);

    private string? TokenOf(ulong networkId)
    {
        lock (_tokens) return _tokens.GetValueOrDefault(networkId);
    }

    private void AnswerRecord(HttpAnswer answer, MatchInfoCallback callback)
    {
        var body = ServerHttp.Parse<MatchRecordResponse>(answer);
        if (!answer.Ok || body?.Match == null) { callback(false, answer.Reason, null); return; }
        var m = body.Match;
        lock (_tokens) _tokens[m.NetworkId] = m.AccessToken;
        callback(body.Success, body.ExtendedInfo ?? "", new MatchInfo(m.Address, m.Port, m.NetworkId, m.NodeId, m.AccessToken));
    }

    private static void AnswerBasic(HttpAnswer answer, BasicMatchCallback callback)
    {
        var body = ServerHttp.Parse<BasicResponse>(answer);
        callback(answer.Ok && body?.Success == true, body?.ExtendedInfo is { Length: > 0 } info ? info : answer.Ok ? "" : answer.Reason);
    }

    /// <summary>Runs the call on the thread pool and posts its answer unless the request was cancelled.</summary>
    private MatchmakerRequest Run(Func<ServerHttp, Task<HttpAnswer>> call, Action<HttpAnswer> answer, Action noAddress)
    {
        var request = new MatchmakerRequest();
        var http = _http;
        if (http == null)
        {
            post(() => { if (request.TryComplete()) noAddress(); });
            return request;
        }
        _ = Task.Run(async () =>
        {
            var result = await call(http).WaitAsync(request.Token).ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : new HttpAnswer(0, "", "cancelled"),
                TaskScheduler.Default).ConfigureAwait(false);
            post(() => { if (request.TryComplete()) answer(result); });
        });
        return request;
    }
}
