namespace Pelmor.Server.Matchmaking;

/// <summary>One member of a match: the signed-in user it belongs to, its node id, the hash of its access token, and whether it reached the relay.</summary>
public sealed class MatchMember(RelayMatch match, string ownerUid, ushort nodeId, string tokenHash, long issuedAt)
{
    public RelayMatch Match { get; } = match;
    public string OwnerUid { get; } = ownerUid;
    public ushort NodeId { get; } = nodeId;
    public string TokenHash { get; } = tokenHash;
    public long IssuedAt { get; } = issuedAt;
    public bool Connected { get; internal set; }
    public bool Removed { get; internal set; }
    /// <summary>The relay's own bookkeeping for this member; touched only on the relay thread.</summary>
    internal object? RelaySeat;
}

/// <summary>A match on the matchmaker: its listing attributes and its (at most two) members.</summary>
public sealed class RelayMatch(ulong networkId, string hostUid, string name, int size, bool advertise, string? passwordHash, int skill, int domain, long createdAt)
{
    public ulong NetworkId { get; } = networkId;
    /// <summary>The signed-in user who created the match.</summary>
    public string HostUid { get; } = hostUid;
    public string Name { get; } = name;
    public int Size { get; } = size;
    public bool Advertise { get; } = advertise;
    public string? PasswordHash { get; } = passwordHash;
    public int Skill { get; } = skill;
    public int Domain { get; } = domain;
    public long CreatedAt { get; } = createdAt;
    public bool Listed { get; internal set; } = advertise;
    public bool Ended { get; internal set; }
    public ushort HostNodeId { get; internal set; }
    internal ushort NextNodeId = 1;
    internal readonly List<MatchMember> Members = new(2);

    public bool IsPrivate => PasswordHash != null;
    public int CurrentSize => Members.Count;
}
