using System.Security.Cryptography;
using Pelmor.Protocol;
using Pelmor.Server.Cluster;
using Pelmor.Server.Http;
using Pelmor.Server.Tokens;

namespace Pelmor.Server.Matchmaking;

/// <summary>
/// The matchmaker as every node serves it: matches are grains of the cluster, a new match goes
/// to the least-loaded live relay, and each seat handed out carries an access token signed here
/// that the match's relay checks on its own. Calls that change or end a match take the caller's
/// token and act for the seat it names.
/// </summary>
public sealed class Matchmaker(IGrainFactory grains, AccessTokenSigner signer)
{
    public const int MaxPageSize = 100;

    public async Task<(MatchOutcome Outcome, MatchRecordDto? Record)> CreateAsync(string name, int size, bool advertise, string? password, int skill, int domain)
    {
        var relay = await grains.GetGrain<IRelayDirectoryGrain>(0).Place();
        if (relay == null) return (MatchOutcome.NoRelay, null);
        var spec = new MatchSpec(name, size, advertise, string.IsNullOrEmpty(password) ? null : Secrets.Hash(password), skill, domain);
        while (true)
        {
            var id = NewNetworkId();
            var seat = await grains.GetGrain<IMatchGrain>((long)id).Create(spec, relay);
            if (seat != null) return (MatchOutcome.Ok, Record(id, seat));
        }
    }

    public async Task<(MatchOutcome Outcome, MatchRecordDto? Record)> JoinAsync(ulong networkId, string? password, int domain)
    {
        if (!ValidId(networkId)) return (MatchOutcome.NotFound, null);
        var r = await grains.GetGrain<IMatchGrain>((long)networkId).Join(string.IsNullOrEmpty(password) ? null : Secrets.Hash(password), domain);
        return r.Outcome == MatchOutcome.Ok ? (MatchOutcome.Ok, Record(networkId, r.Seat!)) : (r.Outcome, null);
    }

    public async Task<List<MatchSummaryDto>> ListAsync(int page, int pageSize, int skill, int domain, bool filterOutPrivate, string? nameFilter)
    {
        var list = await grains.GetGrain<IMatchListGrain>(domain).List(Math.Max(0, page), Math.Clamp(pageSize, 1, MaxPageSize), skill, filterOutPrivate, nameFilter);
        return list.Select(m => new MatchSummaryDto(m.NetworkId, m.Name, m.CurrentSize, m.MaxSize, m.IsPrivate, m.Skill, m.HostNodeId)).ToList();
    }

    public Task<MatchOutcome> SetListedAsync(ulong networkId, int domain, string? token, bool listed) =>
        Caller(networkId, token) is { } node ? grains.GetGrain<IMatchGrain>((long)networkId).SetListed(domain, node, listed) : Task.FromResult(MatchOutcome.Forbidden);

    public Task<MatchOutcome> DestroyAsync(ulong networkId, int domain, string? token) =>
        Caller(networkId, token) is { } node ? grains.GetGrain<IMatchGrain>((long)networkId).Destroy(domain, node) : Task.FromResult(MatchOutcome.Forbidden);

    public Task<MatchOutcome> DropAsync(ulong networkId, int domain, ushort nodeId, string? token) =>
        Caller(networkId, token) is { } node ? grains.GetGrain<IMatchGrain>((long)networkId).Drop(domain, node, nodeId) : Task.FromResult(MatchOutcome.Forbidden);

    /// <summary>Members currently seated in a match (0 when it has ended or never was).</summary>
    public Task<int> MemberCountAsync(ulong networkId) => grains.GetGrain<IMatchGrain>((long)networkId).MemberCount();

    /// <summary>
    /// The seat a token of this match names. The expiry only bounds when the relay may be reached;
    /// a member keeps managing its match after that, and the grain checks it is still a member.
    /// </summary>
    private ushort? Caller(ulong networkId, string? token)
    {
        var check = signer.Verify(token, 0, out var claims);
        return check == TokenCheck.Ok && claims.NetworkId == networkId && ValidId(networkId) ? claims.NodeId : null;
    }

    private MatchRecordDto Record(ulong networkId, SeatGrant seat)
    {
        var token = signer.Sign(new AccessTokenClaims(networkId, seat.NodeId, seat.Relay.RelayId, seat.Relay.Shard, seat.ExpiresAt));
        return new MatchRecordDto(seat.Relay.Address, seat.Relay.Port, networkId, seat.NodeId, token);
    }

    // Positive for 64-bit signed readers, and a grain key as it stands.
    private static ulong NewNetworkId()
    {
        ulong id;
        do id = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) & 0x7FFF_FFFF_FFFF_FFFFUL;
        while (id == 0);
        return id;
    }

    private static bool ValidId(ulong id) => id != 0 && id <= long.MaxValue;
}
