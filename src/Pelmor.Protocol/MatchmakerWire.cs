namespace Pelmor.Protocol;

// JSON bodies of the matchmaker API (camelCase on the wire).

public sealed record CreateMatchRequest(string Name, int Size, bool Advertise, string? Password, int Skill, int Domain,
    string? PublicAddress = null, string? PrivateAddress = null);

public sealed record JoinMatchRequest(string? Password, int Skill, int Domain, string? PublicAddress = null, string? PrivateAddress = null);

public sealed record SetMatchAttributesRequest(bool IsListed, int Domain);

public sealed record DropConnectionRequest(ushort NodeId, int Domain);

/// <summary>What a member needs to reach the relay: its address and port, the match and the member's own node id and token.</summary>
public sealed record MatchRecordDto(string Address, int Port, ulong NetworkId, ushort NodeId, string AccessToken, bool UsingRelay = true);

public sealed record MatchRecordResponse(bool Success, string ExtendedInfo, MatchRecordDto? Match);

public sealed record MatchSummaryDto(ulong NetworkId, string Name, int CurrentSize, int MaxSize, bool IsPrivate, int Skill, ushort HostNodeId);

public sealed record MatchListResponse(bool Success, string ExtendedInfo, IReadOnlyList<MatchSummaryDto> Matches);

public sealed record BasicResponse(bool Success, string ExtendedInfo);
