using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Pelmor.Protocol;
using Pelmor.Server.Http;

namespace Pelmor.Server.Matchmaking;

public enum MatchOutcome { Ok, NotFound, Full, WrongPassword, Forbidden, OwnMatch, BadRequest }

/// <summary>
/// The matches the matchmaker knows, shared by the HTTP API (any thread) and the relay (its own
/// thread). Every change happens under one lock; members the relay must let go are queued for it.
/// </summary>
public sealed class MatchRegistry(ILogger<MatchRegistry> log, TimeProvider clock)
{
    public const int MaxSize = 2;
    public const int MaxPageSize = 100;

    private readonly object _gate = new();
    private readonly Dictionary<ulong, RelayMatch> _matches = new();
    private readonly ConcurrentQueue<MatchMember> _evicted = new();

    public int Count { get { lock (_gate) return _matches.Count; } }

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// A new match hosted by <paramref name="uid"/>. A user holds at most one listed match and one
    /// seat that has not reached the relay: an earlier one of either is let go first.
    /// </summary>
    public (RelayMatch Match, MatchMember Host, string Token) Create(string uid, string name, int size, bool advertise, string? password, int skill, int domain)
    {
        lock (_gate)
        {
            ReleaseHeldBy(uid, endListed: true);
            ulong id;
            do id = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) & 0x7FFF_FFFF_FFFF_FFFFUL; // positive for 64-bit signed readers
            while (id == 0 || _matches.ContainsKey(id));
            var match = new RelayMatch(id, uid, name, size, advertise, string.IsNullOrEmpty(password) ? null : Secrets.Hash(password), skill, domain, Now);
            _matches[id] = match;
            var (host, token) = AddMember(match, uid);
            match.HostNodeId = host.NodeId;
            log.LogInformation("match created network={NetworkId} name={Name} skill={Skill} listed={Listed}", id, name, skill, advertise);
            return (match, host, token);
        }
    }

    /// <summary>A seat in someone else's match; the user's earlier seat that never reached the relay is let go.</summary>
    public (MatchOutcome Outcome, MatchMember? Member, string? Token) Join(string uid, ulong networkId, string? password, int domain)
    {
        lock (_gate)
        {
            if (!_matches.TryGetValue(networkId, out var match) || match.Domain != domain || match.Ended) return (MatchOutcome.NotFound, null, null);
            if (match.HostUid == uid) return (MatchOutcome.OwnMatch, null, null);
            if (match.PasswordHash != null && (string.IsNullOrEmpty(password) || !Secrets.FixedTimeEquals(match.PasswordHash, Secrets.Hash(password))))
                return (MatchOutcome.WrongPassword, null, null);
            if (match.Members.Count >= match.Size) return (MatchOutcome.Full, null, null);
            ReleaseHeldBy(uid, endListed: false);
            var (member, token) = AddMember(match, uid);
            log.LogInformation("match joined network={NetworkId} node={NodeId} members={Members}", networkId, member.NodeId, match.Members.Count);
            return (MatchOutcome.Ok, member, token);
        }
    }

    /// <summary>Lets go of the user's seats that have not reached the relay and, when asked, ends the matches it still lists.</summary>
    private void ReleaseHeldBy(string uid, bool endListed)
    {
        foreach (var match in _matches.Values.ToList())
        {
            if (endListed && match.HostUid == uid && match.Listed)
            {
                EndMatch(match, "replaced by a new match of its host");
                continue;
            }
            foreach (var m in match.Members.ToList())
                if (m.OwnerUid == uid && !m.Connected) RemoveMember(m, "replaced by a new seat of its user");
        }
    }

    private (MatchMember, string) AddMember(RelayMatch match, string uid)
    {
        var token = Secrets.NewToken();
        var member = new MatchMember(match, uid, match.NextNodeId++, Secrets.Hash(token), Now);
        match.Members.Add(member);
        return (member, token);
    }

    /// <summary>Listed matches of other users with room, closest skill first, then oldest first.</summary>
    public List<MatchSummaryDto> List(string uid, int page, int pageSize, int skill, int domain, bool filterOutPrivate, string? nameFilter)
    {
        pageSize = Math.Clamp(pageSize, 1, MaxPageSize);
        page = Math.Max(0, page);
        lock (_gate)
        {
            return _matches.Values
                .Where(m => m.Listed && !m.Ended && m.Domain == domain && m.Members.Count < m.Size && m.HostUid != uid)
                .Where(m => !filterOutPrivate || !m.IsPrivate)
                .Where(m => string.IsNullOrEmpty(nameFilter) || m.Name.Contains(nameFilter, StringComparison.Ordinal))
                .OrderBy(m => Math.Abs((long)m.Skill - skill)).ThenBy(m => m.CreatedAt)
                .Skip(page * pageSize).Take(pageSize)
                .Select(m => new MatchSummaryDto(m.NetworkId, m.Name, m.Members.Count, m.Size, m.IsPrivate, m.Skill, m.HostNodeId))
                .ToList();
        }
    }

    /// <summary>The caller's own member of the match, or null.</summary>
    private static MatchMember? MemberOf(RelayMatch match, string uid) => match.Members.FirstOrDefault(m => m.OwnerUid == uid);

    /// <summary>Only the host may change whether its match is listed.</summary>
    public MatchOutcome SetListed(string uid, ulong networkId, int domain, bool listed)
    {
        lock (_gate)
        {
            if (!_matches.TryGetValue(networkId, out var match) || match.Domain != domain) return MatchOutcome.NotFound;
            var caller = MemberOf(match, uid);
            if (caller == null || caller.NodeId != match.HostNodeId) return MatchOutcome.Forbidden;
            match.Listed = listed;
            return MatchOutcome.Ok;
        }
    }

    /// <summary>Only the host may destroy its match; every member is let go.</summary>
    public MatchOutcome Destroy(string uid, ulong networkId, int domain)
    {
        lock (_gate)
        {
            if (!_matches.TryGetValue(networkId, out var match) || match.Domain != domain) return MatchOutcome.NotFound;
            var caller = MemberOf(match, uid);
            if (caller == null || caller.NodeId != match.HostNodeId) return MatchOutcome.Forbidden;
            EndMatch(match, "destroyed");
            return MatchOutcome.Ok;
        }
    }

    /// <summary>A member leaves, or the host sends one away.</summary>
    public MatchOutcome Drop(string uid, ulong networkId, int domain, ushort nodeId)
    {
        lock (_gate)
        {
            if (!_matches.TryGetValue(networkId, out var match) || match.Domain != domain) return MatchOutcome.NotFound;
            var caller = MemberOf(match, uid);
            if (caller == null || (caller.NodeId != nodeId && caller.NodeId != match.HostNodeId)) return MatchOutcome.Forbidden;
            var member = match.Members.FirstOrDefault(m => m.NodeId == nodeId);
            if (member == null) return MatchOutcome.NotFound;
            RemoveMember(member, "dropped");
            return MatchOutcome.Ok;
        }
    }

    // Relay side

    /// <summary>Checks a connection request: null when the node may connect (and marks it connected).</summary>
    public RelayRejectReason? Admit(ulong networkId, ushort nodeId, ReadOnlySpan<byte> token, out MatchMember? member)
    {
        member = null;
        lock (_gate)
        {
            // Forged requests mostly name no match: they are turned away before any hashing.
            if (!_matches.TryGetValue(networkId, out var match) || match.Ended) return RelayRejectReason.UnknownMatch;
            MatchMember? candidate = null;
            foreach (var m in match.Members)
                if (m.NodeId == nodeId) candidate = m;
            // Same answer for an unknown node and a wrong token, so neither can be probed.
            if (candidate == null || !TokenMatches(candidate.TokenHash, token)) return RelayRejectReason.BadToken;
            if (candidate.Connected) return RelayRejectReason.AlreadyConnected;
            candidate.Connected = true;
            member = candidate;
            return null;
        }
    }

    private static bool TokenMatches(string tokenHash, ReadOnlySpan<byte> token)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(token, hash);
        Span<char> hex = stackalloc char[64];
        Convert.TryToHexStringLower(hash, hex, out _);
        return CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(tokenHash.AsSpan()), MemoryMarshal.AsBytes((ReadOnlySpan<char>)hex));
    }

    /// <summary>The member's link to the relay is gone: it leaves the match.</summary>
    public void Disconnected(MatchMember member)
    {
        lock (_gate)
        {
            if (!member.Removed) RemoveMember(member, "left the relay", queue: false);
        }
    }

    /// <summary>
    /// Members that never reached the relay in time leave; matches with nobody left end. A host
    /// has <paramref name="joinTimeout"/>; a joined seat is held only for <paramref name="seatReservation"/>,
    /// so a join that never connects gives the match back to the listing quickly.
    /// </summary>
    public void Sweep(TimeSpan joinTimeout, TimeSpan seatReservation)
    {
        var now = Now;
        var hostCutoff = now - (long)joinTimeout.TotalMilliseconds;
        var seatCutoff = now - (long)seatReservation.TotalMilliseconds;
        lock (_gate)
        {
            foreach (var match in _matches.Values.ToList())
            foreach (var m in match.Members.ToList())
            {
                if (m.Connected) continue;
                if (m.NodeId == match.HostNodeId ? m.IssuedAt < hostCutoff : m.IssuedAt < seatCutoff)
                    RemoveMember(m, m.NodeId == match.HostNodeId ? "never reached the relay" : "seat reservation ran out");
            }
        }
    }

    /// <summary>Members the relay has to disconnect (dropped, or their match destroyed).</summary>
    public bool TryTakeEvicted(out MatchMember member) => _evicted.TryDequeue(out member!);

    private void RemoveMember(MatchMember member, string reason, bool queue = true)
    {
        member.Removed = true;
        var match = member.Match;
        match.Members.Remove(member);
        if (queue && member.Connected) _evicted.Enqueue(member);
        log.LogDebug("match member left network={NetworkId} node={NodeId} reason={Reason}", match.NetworkId, member.NodeId, reason);
        // A match is not reopened to strangers once its host is gone.
        if (member.NodeId == match.HostNodeId) match.Listed = false;
        if (match.Members.Count == 0) EndMatch(match, "empty");
    }

    private void EndMatch(RelayMatch match, string reason)
    {
        if (match.Ended) return;
        match.Ended = true;
        foreach (var m in match.Members.ToList())
        {
            m.Removed = true;
            if (m.Connected) _evicted.Enqueue(m);
        }
        match.Members.Clear();
        _matches.Remove(match.NetworkId);
        log.LogInformation("match ended network={NetworkId} reason={Reason}", match.NetworkId, reason);
    }
}
