using System.Security.Cryptography;
using Pelmor.Protocol;
using Pelmor.Server.Cluster;
using Pelmor.Server.Http;
using Pelmor.Server.Tokens;

namespace Pelmor.Server.Matchmaking;

/// <summary>
/// The matchmaker as every node serves it, for signed-in users: matches are grains of the
/// cluster, a new match goes to the least-loaded live relay, and each seat handed out carries an
/// access token signed here that the match's relay checks on its own. A user holds at most one
/// listed match and one seat that has not reached the relay: taking another lets the earlier go.
/// </summary>
public sealed class Matchmaker(IGrainFactory grains, AccessTokenSigner signer)
{
    public const int MaxPageSize = 100;

    private IMatchGrain Match(ulong networkId) => grains.GetGrain<IMatchGrain>((long)networkId);

    public async Task<(MatchOutcome Outcome, MatchRecordDto? Record)> CreateAsync(string uid, string name, int size, bool advertise, string? password, int skill, int domain)
    {
        var relay = await PlaceAsync();
        if (relay == null) return (MatchOutcome.NoRelay, null);
        var terms = new MatchTerms(uid, name, size, advertise, string.IsNullOrEmpty(password) ? null : Secrets.Hash(password), skill, domain);
        while (true)
        {
            var id = NewNetworkId();
            var seat = await Match(id).Create(terms, relay);
            if (seat == null) continue;
            await grains.GetGrain<IPlayerGrain>(uid).Took(id, endListed: true);
            return (MatchOutcome.Ok, Record(id, seat));
        }
    }

    /// <summary>
    /// The least-loaded live relay. Right after the directory moved to another node it knows no
    /// relay until their next reports, at most a report period away: that short wait is taken.
    /// </summary>
    private async Task<RelayPlacement?> PlaceAsync()
    {
        var directory = grains.GetGrain<IRelayDirectoryGrain>(0);
        var giveUp = Environment.TickCount64 + 2 * (long)RelayClusterLink.ReportPeriod.TotalMilliseconds;
        while (true)
        {
            var relay = await directory.Place();
            if (relay != null || Environment.TickCount64 >= giveUp) return relay;
            await Task.Delay(100);
        }
    }

    public async Task<(MatchOutcome Outcome, MatchRecordDto? Record)> JoinAsync(string uid, ulong networkId, string? password, int domain)
    {
        if (!ValidId(networkId)) return (MatchOutcome.NotFound, null);
        var r = await Match(networkId).Join(uid, string.IsNullOrEmpty(password) ? null : Secrets.Hash(password), domain);
        if (r.Outcome != MatchOutcome.Ok) return (r.Outcome, null);
        await grains.GetGrain<IPlayerGrain>(uid).Took(networkId, endListed: false);
        return (MatchOutcome.Ok, Record(networkId, r.Seat!));
    }

    public async Task<List<MatchSummaryDto>> ListAsync(string uid, int page, int pageSize, int skill, int domain, bool filterOutPrivate, string? nameFilter)
    {
        var list = await grains.GetGrain<IMatchListGrain>(domain).List(uid, Math.Max(0, page), Math.Clamp(pageSize, 1, MaxPageSize), skill, filterOutPrivate, nameFilter);
        return list.Select(m => new MatchSummaryDto(m.NetworkId, m.Name, m.CurrentSize, m.MaxSize, m.IsPrivate, m.Skill, m.HostNodeId)).ToList();
    }

    public Task<MatchOutcome> SetListedAsync(string uid, ulong networkId, int domain, bool listed) =>
        ValidId(networkId) ? Match(networkId).SetListed(uid, domain, listed) : Task.FromResult(MatchOutcome.NotFound);

    public Task<MatchOutcome> DestroyAsync(string uid, ulong networkId, int domain) =>
        ValidId(networkId) ? Match(networkId).Destroy(uid, domain) : Task.FromResult(MatchOutcome.NotFound);

    public Task<MatchOutcome> DropAsync(string uid, ulong networkId, int domain, ushort nodeId) =>
        ValidId(networkId) ? Match(networkId).Drop(uid, domain, nodeId) : Task.FromResult(MatchOutcome.NotFound);

    /// <summary>Members currently seated in a match (0 when it has ended or never was).</summary>
    public Task<int> MemberCountAsync(ulong networkId) => ValidId(networkId) ? Match(networkId).MemberCount() : Task.FromResult(0);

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
