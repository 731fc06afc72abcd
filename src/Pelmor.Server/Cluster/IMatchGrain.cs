using Orleans.Concurrency;
using Pelmor.Server.Matchmaking;

namespace Pelmor.Server.Cluster;

/// <summary>
/// One match: its listing attributes and its seats, keyed by network id. Every call names the
/// signed-in user it is made for; changing or ending a match is for a user who holds a seat in it.
/// </summary>
public interface IMatchGrain : IGrainWithIntegerKey
{
    /// <summary>Null when the network id is already taken.</summary>
    Task<SeatGrant?> Create(MatchTerms terms, RelayPlacement relay);
    Task<JoinResult> Join(string uid, string? passwordHash, int domain);
    Task<MatchOutcome> SetListed(string uid, int domain, bool listed);
    Task<MatchOutcome> Destroy(string uid, int domain);
    Task<MatchOutcome> Drop(string uid, int domain, ushort nodeId);

    /// <summary>
    /// The user took a seat elsewhere: its seats here that never reached the relay are let go and,
    /// when <paramref name="endListed"/>, a listed match it hosts ends. True while it still holds a seat here.
    /// </summary>
    Task<bool> ReleaseFor(string uid, bool endListed);

    /// <summary>The relay admitted the member.</summary>
    [OneWay]
    Task MemberConnected(ushort nodeId);
    /// <summary>The member's link to the relay is gone: it leaves the match.</summary>
    [OneWay]
    Task MemberLeft(ushort nodeId);
    Task<int> MemberCount();
}
