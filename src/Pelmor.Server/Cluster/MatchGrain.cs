/*
 * Runs one match from Create to End: it hands out seats with a deadline, keeps them in stored
 * state and shows the match in its domain's list. Create and Join add a seat, write the state and
 * start the timer; MemberConnected marks a seat as reached, and Tick removes seats still
 * unconnected past their deadline. Single seats go through RemoveSeat, which ends the match when
 * none is left. Terms and Relay are null while no match exists, so S.Exists is checked before they
 * are used, and again after RemoveSeat.
 */
using Pelmor.Server.Hosting;
using Pelmor.Server.Http;
using Pelmor.Server.Matchmaking;

namespace Pelmor.Server.Cluster;

public sealed class MatchGrain(
    [PersistentState("match", ClusterSetup.StorageName)] IPersistentState<MatchGrainState> state,
    ServerOptions options,
    ILogger<MatchGrain> log) : Grain, IMatchGrain
{
    public const int MaxSize = 2;
    /// <summary>How often a match refreshes its list entry and lets go of seats that never reached the relay.</summary>
    public static readonly TimeSpan RefreshPeriod = TimeSpan.FromSeconds(1);

    private IGrainTimer? _timer;
    /// <summary>
    /// Whether this activation has put an entry in the list. It is not stored, so it starts false
    /// after a reactivation until the next Put.
    /// </summary>
    private bool _published;

    private MatchGrainState S => state.State;
    /// <summary>
    /// Callers cast the id to long to address the grain; this cast turns the key back into the id.
    /// </summary>
    private ulong NetworkId => (ulong)this.GetPrimaryKeyLong();
    /// <summary>
    /// Needs S.Terms, so End has to call it before the state is cleared.
    /// </summary>
    private IMatchListGrain List => GrainFactory.GetGrain<IMatchListGrain>(S.Terms.Domain);
    private IRelayDirectoryGrain Relays => GrainFactory.GetGrain<IRelayDirectoryGrain>(0);
    private static long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // A stored match that is activated again needs its timer, or seats whose deadline passes
        // would stay taken.
        if (S.Exists) StartTimer();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Does nothing while a timer runs, so Create, Join and activation can each call it without
    /// starting a second one.
    /// </summary>
    private void StartTimer() => _timer ??= this.RegisterGrainTimer(Tick, RefreshPeriod, RefreshPeriod);

    public async Task<SeatGrant?> Create(MatchTerms terms, RelayPlacement relay)
    {
        if (S.Exists) return null;
        state.State = new MatchGrainState { Exists = true, Terms = terms, Relay = relay, CreatedAt = NowMs, Listed = terms.Advertise };
        var host = AddSeat(terms.HostUid);
        S.HostNodeId = host.NodeId;
        await state.WriteStateAsync();
        StartTimer();
        await PublishListing();
        log.LogInformation("match created network={NetworkId} name={Name} skill={Skill} listed={Listed} relay={RelayId}/{Shard}",
            NetworkId, terms.Name, terms.Skill, terms.Advertise, relay.RelayId, relay.Shard);
        return Grant(host);
    }

    /// <summary>A seat in someone else's match.</summary>
    public async Task<JoinResult> Join(string uid, string? passwordHash, int domain)
    {
        if (!S.Exists || S.Terms.Domain != domain) return new JoinResult(MatchOutcome.NotFound, null);
        if (S.Terms.HostUid == uid) return new JoinResult(MatchOutcome.OwnMatch, null);
        // A missing password counts as a wrong one. The check comes before the size check, so a
        // caller without the password is not told that the match is full.
        if (S.Terms.PasswordHash != null && (passwordHash == null || !Secrets.FixedTimeEquals(S.Terms.PasswordHash, passwordHash)))
            return new JoinResult(MatchOutcome.WrongPassword, null);
        // Seats that have not reached the relay count too: with Size 2, the host and one
        // reservation already fill the match.
        if (S.Seats.Count >= S.Terms.Size) return new JoinResult(MatchOutcome.Full, null);
        var seat = AddSeat(uid);
        await state.WriteStateAsync();
        // Tick may have stopped the timer once all members were connected; the new seat's deadline
        // has to be watched again.
        StartTimer();
        await PublishListing();
        log.LogInformation("match joined network={NetworkId} node={NodeId} members={Members}", NetworkId, seat.NodeId, S.Seats.Count);
        return new JoinResult(MatchOutcome.Ok, Grant(seat));
    }

    /// <summary>
    /// Changes memory only, so the caller must write the state. Ids count up rather than reuse a
    /// freed one: the host gets 1, the first joiner 2, and if that one leaves, the next gets 3.
    /// </summary>
    private SeatState AddSeat(string uid)
    {
        var seat = new SeatState { NodeId = S.NextNodeId++, IssuedAt = NowMs, OwnerUid = uid };
        S.Seats.Add(seat);
        return seat;
    }

    /// <summary>The host may reach the relay within the join time-out, a joined seat only within its reservation.</summary>
    private long Deadline(SeatState seat) =>
        seat.IssuedAt + 1000L * (seat.NodeId == S.HostNodeId ? options.RelayJoinTimeoutSeconds : options.SeatReservationSeconds);

    /// <summary>
    /// Turns the millisecond deadline into whole Unix seconds, rounded up so the grant is not shown
    /// as ending early: 20500 ms gives 21, 20000 ms gives 20.
    /// </summary>
    private SeatGrant Grant(SeatState seat) => new(seat.NodeId, S.Relay, (Deadline(seat) + 999) / 1000);

    private SeatState? SeatOf(string uid) => S.Seats.FirstOrDefault(s => s.OwnerUid == uid);

    /// <summary>Only the host may change whether its match is listed.</summary>
    public async Task<MatchOutcome> SetListed(string uid, int domain, bool listed)
    {
        if (!S.Exists || S.Terms.Domain != domain) return MatchOutcome.NotFound;
        // Host rights come from holding the host's seat, not from Terms.HostUid, so they end when
        // that seat is removed.
        if (SeatOf(uid) is not { } caller || caller.NodeId != S.HostNodeId) return MatchOutcome.Forbidden;
        S.Listed = listed;
        await state.WriteStateAsync();
        await PublishListing();
        return MatchOutcome.Ok;
    }

    /// <summary>Only the host may destroy its match; every member is let go.</summary>
    public async Task<MatchOutcome> Destroy(string uid, int domain)
    {
        if (!S.Exists || S.Terms.Domain != domain) return MatchOutcome.NotFound;
        if (SeatOf(uid) is not { } caller || caller.NodeId != S.HostNodeId) return MatchOutcome.Forbidden;
        await End("destroyed");
        return MatchOutcome.Ok;
    }

    /// <summary>A member leaves, or the host sends one away.</summary>
    public async Task<MatchOutcome> Drop(string uid, int domain, ushort nodeId)
    {
        if (!S.Exists || S.Terms.Domain != domain) return MatchOutcome.NotFound;
        // A member may name only its own node id, the host any: node 2 may drop 2 but not 1, while
        // host 1 may drop both.
        if (SeatOf(uid) is not { } caller || (caller.NodeId != nodeId && caller.NodeId != S.HostNodeId)) return MatchOutcome.Forbidden;
        var seat = S.Seats.FirstOrDefault(s => s.NodeId == nodeId);
        if (seat == null) return MatchOutcome.NotFound;
        await RemoveSeat(seat, "dropped", evict: true);
        return MatchOutcome.Ok;
    }

    public async Task<bool> ReleaseFor(string uid, bool endListed)
    {
        if (!S.Exists) return false;
        if (endListed && S.Terms.HostUid == uid && S.Listed)
        {
            await End("replaced by a new match of its host");
            return false;
        }
        // Connected seats are kept. The list is copied because RemoveSeat changes S.Seats, which
        // would break the enumeration.
        foreach (var seat in S.Seats.Where(s => s.OwnerUid == uid && !s.Connected).ToList())
        {
            await RemoveSeat(seat, "replaced by a new seat of its user", evict: true);
            // Removing the last seat ends the match and resets the state.
            if (!S.Exists) return false;
        }
        return SeatOf(uid) != null;
    }

    public async Task MemberConnected(ushort nodeId)
    {
        var seat = S.Exists ? S.Seats.FirstOrDefault(s => s.NodeId == nodeId) : null;
        if (seat == null)
        {
            // Let go while the player was on its way: the relay sends it away again.
            if (S.Exists) await Relays.Evict(S.Relay.RelayId, S.Relay.Shard, NetworkId, [nodeId]);
            return;
        }
        seat.Connected = true;
        await state.WriteStateAsync();
    }

    public async Task MemberLeft(ushort nodeId)
    {
        // A seat dropped earlier is already gone when the relay reports the lost link, so an
        // unknown node id is ignored. No eviction is needed, as the link no longer exists.
        var seat = S.Exists ? S.Seats.FirstOrDefault(s => s.NodeId == nodeId) : null;
        if (seat != null) await RemoveSeat(seat, "left the relay", evict: false);
    }

    public Task<int> MemberCount() => Task.FromResult(S.Exists ? S.Seats.Count : 0);

    private async Task RemoveSeat(SeatState seat, string reason, bool evict)
    {
        S.Seats.Remove(seat);
        if (evict) await Relays.Evict(S.Relay.RelayId, S.Relay.Shard, NetworkId, [seat.NodeId]);
        log.LogDebug("match member left network={NetworkId} node={NodeId} reason={Reason}", NetworkId, seat.NodeId, reason);
        // A match is not reopened to strangers once its host is gone.
        if (seat.NodeId == S.HostNodeId) S.Listed = false;
        if (S.Seats.Count == 0)
        {
            await End("empty");
            return;
        }
        await state.WriteStateAsync();
        await PublishListing();
    }

    private async Task End(string reason)
    {
        // Node ids, relay and list are all read from the state, so the evictions and the list
        // removal come before it is cleared.
        var nodes = S.Seats.Select(s => s.NodeId).ToArray();
        if (nodes.Length > 0) await Relays.Evict(S.Relay.RelayId, S.Relay.Shard, NetworkId, nodes);
        if (_published) await List.Remove(NetworkId);
        _published = false;
        log.LogInformation("match ended network={NetworkId} reason={Reason}", NetworkId, reason);
        await state.ClearStateAsync();
        // A fresh state has Exists false, so late calls find no match and Create can use this
        // network id again.
        state.State = new MatchGrainState();
        _timer?.Dispose();
        _timer = null;
        DeactivateOnIdle();
    }

    private bool Open => S.Listed && S.Seats.Count < S.Terms.Size;

    // One-way calls: the listing follows the match without holding up its answer.
    private Task PublishListing()
    {
        // Put is sent on each call while the match is open, which also renews the entry's
        // lifetime; Remove is sent only if an entry was put before.
        if (Open)
        {
            _published = true;
            return List.Put(new ListedMatch(NetworkId, S.Terms.Name, S.Seats.Count, S.Terms.Size, S.Terms.PasswordHash != null, S.Terms.Skill, S.HostNodeId, S.CreatedAt, S.Terms.HostUid));
        }
        if (!_published) return Task.CompletedTask;
        _published = false;
        return List.Remove(NetworkId);
    }

    private async Task Tick()
    {
        if (!S.Exists) return;
        var now = NowMs;
        // A seat issued at 10000 ms with a 15 second limit has deadline 25000 and is removed by
        // the first tick after that moment.
        foreach (var seat in S.Seats.Where(s => !s.Connected && Deadline(s) < now).ToList())
        {
            await RemoveSeat(seat, seat.NodeId == S.HostNodeId ? "never reached the relay" : "seat reservation ran out", evict: false);
            if (!S.Exists) return;
        }
        // An open match keeps the timer for refreshing its entry, and a closed one keeps it while
        // a seat is still unconnected.
        if (Open) await PublishListing();
        else if (S.Seats.All(s => s.Connected))
        {
            // Nothing left to wait for: a join starts the timer again.
            _timer?.Dispose();
            _timer = null;
        }
    }
}
