using Orleans.Concurrency;
using Pelmor.Server.Matchmaking;

namespace Pelmor.Server.Cluster;

/// <summary>
/// One match: its listing attributes and its seats, keyed by network id. Calls that change or end
/// a match name the caller's node id, taken from its verified access token.
/// </summary>
public interface IMatchGrain : IGrainWithIntegerKey
{
    /// <summary>Null when the network id is already taken.</summary>
    Task<SeatGrant?> Create(MatchSpec spec, RelayPlacement relay);
    Task<JoinResult> Join(string? passwordHash, int domain);
    Task<MatchOutcome> SetListed(int domain, ushort caller, bool listed);
    Task<MatchOutcome> Destroy(int domain, ushort caller);
    Task<MatchOutcome> Drop(int domain, ushort caller, ushort nodeId);

    /// <summary>The relay admitted the member.</summary>
    [OneWay]
    Task MemberConnected(ushort nodeId);
    /// <summary>The member's link to the relay is gone: it leaves the match.</summary>
    [OneWay]
    Task MemberLeft(ushort nodeId);
    Task<int> MemberCount();
}
