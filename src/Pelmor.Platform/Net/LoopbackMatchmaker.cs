/*
 * Turns each matchmaker call into work on the shared network that runs when the posted action
 * does, not at the call. All calls go through Answer, which records the call, then posts a choice
 * between the call's own work and its server-down failure. The Fail flags are read inside that
 * work, so a server that is down takes precedence over them.
 */
namespace Pelmor.Platform.Net;

/// <summary>
/// The matchmaker over a <see cref="LoopbackNetwork"/>. Answers arrive through the main-thread
/// queue; tests can make a kind of call fail or never answer. While the network's server is down
/// every call fails.
/// </summary>
public sealed class LoopbackMatchmaker(LoopbackNetwork network, Action<Action> post) : IMatchmaker
{
    public string BaseUri { get; set; } = "loopback";

    public bool FailList { get; set; }
    public bool FailCreate { get; set; }
    public bool FailJoin { get; set; }
    /// <summary>No call is ever answered (a silent service).</summary>
    public bool Silent { get; set; }

    public List<string> Calls { get; } = new();

    private const string Down = "the server is not answering";

    private MatchmakerRequest Answer(string call, Action answer, Action fail)
    {
        Calls.Add(call);
        var request = new MatchmakerRequest();
        // TryComplete comes first, so a request already completed neither changes the network nor
        // calls back. IsRelayDown is read when the action runs, so a server lost after the call
        // still fails it; Silent is read at the call, so setting it later holds back nothing
        // already posted.
        if (!Silent) post(() => { if (request.TryComplete()) (network.IsRelayDown ? fail : answer)(); });
        return request;
    }

    public MatchmakerRequest ListMatches(int page, int pageSize, string nameFilter, bool filterOutPrivate, int skill, int domain, MatchListCallback callback) =>
        Answer("list", () =>
        {
            if (FailList) callback(false, "list failed", []);
            else callback(true, "", network.List(page, pageSize, skill, domain, filterOutPrivate));
        }, () => callback(false, Down, []));

    public MatchmakerRequest CreateMatch(string name, uint size, bool advertise, string password, string publicClientAddress, string privateClientAddress,
        int skill, int domain, MatchInfoCallback callback) =>
        Answer("create", () =>
        {
            if (FailCreate) { callback(false, "create failed", null); return; }
            // The host takes a place at once: with size 2, one more member can join.
            var (m, host) = network.Create(name, (int)size, advertise, !string.IsNullOrEmpty(password), skill, domain);
            callback(true, "", new MatchInfo(LoopbackNetwork.RelayAddress, LoopbackNetwork.RelayPort, m.Id, host.NodeId, host.Token));
        }, () => callback(false, Down, null));

    public MatchmakerRequest JoinMatch(ulong networkId, string password, string publicClientAddress, string privateClientAddress,
        int skill, int domain, MatchInfoCallback callback) =>
        Answer("join", () =>
        {
            if (FailJoin) { callback(false, "join failed", null); return; }
            var member = network.Join(networkId, domain, out var info);
            // A null member means refused, with the reason in info; a match in another domain also
            // gives "no such match".
            if (member == null) callback(false, info, null);
            else callback(true, "", new MatchInfo(LoopbackNetwork.RelayAddress, LoopbackNetwork.RelayPort, networkId, member.NodeId, member.Token));
        }, () => callback(false, Down, null));

    public MatchmakerRequest SetMatchAttributes(ulong networkId, bool isListed, int domain, BasicMatchCallback callback) =>
        Answer("attributes", () => callback(network.SetListed(networkId, isListed), ""), () => callback(false, Down));

    /// <summary>
    /// Members' transports are told of the end before the callback runs; an unknown id gives false
    /// with an empty message.
    /// </summary>
    public MatchmakerRequest DestroyMatch(ulong networkId, int domain, BasicMatchCallback callback) =>
        Answer("destroy", () => callback(network.Destroy(networkId), ""), () => callback(false, Down));

    /// <summary>
    /// Dropping the last member removes the match, so a later DestroyMatch answers false.
    /// </summary>
    public MatchmakerRequest DropConnection(ulong networkId, ushort nodeId, int domain, BasicMatchCallback callback) =>
        Answer("drop", () => callback(network.Drop(networkId, nodeId), ""), () => callback(false, Down));
}
