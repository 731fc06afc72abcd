using Pelmor.Server.Matchmaking;

namespace Pelmor.Server.Cluster;

/// <summary>What the creator (a signed-in user) asks for; the password arrives already hashed.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchTerms(
    [property: Id(6)] string HostUid,
    [property: Id(0)] string Name,
    [property: Id(1)] int Size,
    [property: Id(2)] bool Advertise,
    [property: Id(3)] string? PasswordHash,
    [property: Id(4)] int Skill,
    [property: Id(5)] int Domain);

/// <summary>A seat handed out: the member's node id, the relay shard of the match, and until when it may reach it.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatGrant([property: Id(0)] ushort NodeId, [property: Id(1)] RelayPlacement Relay, [property: Id(2)] long ExpiresAt);

[GenerateSerializer, Immutable]
public sealed record JoinResult([property: Id(0)] MatchOutcome Outcome, [property: Id(1)] SeatGrant? Seat);

/// <summary>A listed match as the list shows it.</summary>
[GenerateSerializer, Immutable]
public sealed record ListedMatch(
    [property: Id(0)] ulong NetworkId,
    [property: Id(1)] string Name,
    [property: Id(2)] int CurrentSize,
    [property: Id(3)] int MaxSize,
    [property: Id(4)] bool IsPrivate,
    [property: Id(5)] int Skill,
    [property: Id(6)] ushort HostNodeId,
    [property: Id(7)] long CreatedAt,
    [property: Id(8)] string HostUid);
