using Pelmor.Server.Hosting;
using Pelmor.Server.Matchmaking;

namespace Pelmor.Server.Cluster;

public sealed class MatchGrain(
    [PersistentState("match", ClusterSetup.StorageName)] IPersistentState<MatchGrainState> state,
    ServerOptions options,
    ILogger<MatchGrain> log) : Grain, IMatchGrain
{
    public const int MaxSize = 2;
    /// <summary>How often a waiting match refreshes its list entry and lets go of members that never reached the relay.</summary>
    public static readonly TimeSpan RefreshPeriod = TimeSpan.FromSeconds(5);

    private IGrainTimer? _timer;

    private MatchGrainState S => state.State;
    private ulong NetworkId => (ulong)this.GetPrimaryKeyLong();
    private IMatchListGrain List => GrainFactory.GetGrain<IMatchListGrain>(S.Spec.Domain);
    private IRelayDirectoryGrain Relays => GrainFactory.GetGrain<IRelayDirectoryGrain>(0);
    private static long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (S.Exists) StartTimer();
        return Task.CompletedTask;
    }

    private void StartTimer() => _timer ??= this.RegisterGrainTimer(Tick, RefreshPeriod, RefreshPeriod);

    public async Task<SeatGrant?> Create(MatchSpec spec, RelayPlacement relay)
    {
        if (S.Exists) return null;
        state.State = new MatchGrainState { Exists = true, Spec = spec, Relay = relay, CreatedAt = NowMs, Listed = spec.Advertise };
        var host = AddSeat();
        S.HostNodeId = host.NodeId;
        await state.WriteStateAsync();
        StartTimer();
        await PublishListing();
        log.LogInformation("match created network={NetworkId} name={Name} skill={Skill} listed={Listed} relay={RelayId}/{Shard}",
            NetworkId, spec.Name, spec.Skill, spec.Advertise, relay.RelayId, relay.Shard);
        return Grant(host);
    }

    public async Task<JoinResult> Join(string? passwordHash, int domain)
    {
        if (!S.Exists || S.Spec.Domain != domain) return new JoinResult(MatchOutcome.NotFound, null);
        if (S.Spec.PasswordHash != null && (passwordHash == null || !Pelmor.Server.Http.Secrets.FixedTimeEquals(S.Spec.PasswordHash, passwordHash)))
            return new JoinResult(MatchOutcome.WrongPassword, null);
        if (S.Seats.Count >= S.Spec.Size) return new JoinResult(MatchOutcome.Full, null);
        var seat = AddSeat();
        await state.WriteStateAsync();
        await PublishListing();
        log.LogInformation("match joined network={NetworkId} node={NodeId} members={Members}", NetworkId, seat.NodeId, S.Seats.Count);
        return new JoinResult(MatchOutcome.Ok, Grant(seat));
    }

    private SeatState AddSeat()
    {
        var seat = new SeatState { NodeId = S.NextNodeId++, IssuedAt = NowMs };
        S.Seats.Add(seat);
        return seat;
    }

    private SeatGrant Grant(SeatState seat) =>
        new(seat.NodeId, S.Relay, (seat.IssuedAt + options.RelayJoinTimeoutSeconds * 1000L) / 1000);

    private bool IsMember(ushort node) => S.Seats.Any(s => s.NodeId == node);

    /// <summary>Only the host may change whether its match is listed.</summary>
    public async Task<MatchOutcome> SetListed(int domain, ushort caller, bool listed)
    {
        if (!S.Exists || S.Spec.Domain != domain) return MatchOutcome.NotFound;
        if (caller != S.HostNodeId || !IsMember(caller)) return MatchOutcome.Forbidden;
        S.Listed = listed;
        await state.WriteStateAsync();
        await PublishListing();
        return MatchOutcome.Ok;
    }

    /// <summary>Only the host may destroy its match; every member is let go.</summary>
    public async Task<MatchOutcome> Destroy(int domain, ushort caller)
    {
        if (!S.Exists || S.Spec.Domain != domain) return MatchOutcome.NotFound;
        if (caller != S.HostNodeId || !IsMember(caller)) return MatchOutcome.Forbidden;
        await End("destroyed");
        return MatchOutcome.Ok;
    }

    /// <summary>A member leaves (its own token), or the host sends one away.</summary>
    public async Task<MatchOutcome> Drop(int domain, ushort caller, ushort nodeId)
    {
        if (!S.Exists || S.Spec.Domain != domain) return MatchOutcome.NotFound;
        if (!IsMember(caller) || (caller != nodeId && caller != S.HostNodeId)) return MatchOutcome.Forbidden;
        var seat = S.Seats.FirstOrDefault(s => s.NodeId == nodeId);
        if (seat == null) return MatchOutcome.NotFound;
        await RemoveSeat(seat, "dropped", evict: true);
        return MatchOutcome.Ok;
    }

    public async Task MemberConnected(ushort nodeId)
    {
        var seat = S.Exists ? S.Seats.FirstOrDefault(s => s.NodeId == nodeId) : null;
        if (seat == null)
        {
            // Ended or dropped while the player was on its way: the relay lets it go again.
            if (S.Exists) await Relays.Evict(S.Relay.RelayId, S.Relay.Shard, NetworkId, [nodeId]);
            return;
        }
        seat.Connected = true;
        await state.WriteStateAsync();
    }

    public async Task MemberLeft(ushort nodeId)
    {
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
        var nodes = S.Seats.Select(s => s.NodeId).ToArray();
        if (nodes.Length > 0) await Relays.Evict(S.Relay.RelayId, S.Relay.Shard, NetworkId, nodes);
        await List.Remove(NetworkId);
        log.LogInformation("match ended network={NetworkId} reason={Reason}", NetworkId, reason);
        await state.ClearStateAsync();
        state.State = new MatchGrainState();
        _timer?.Dispose();
        _timer = null;
        DeactivateOnIdle();
    }

    // One-way calls: the listing follows the match without holding up its answer.
    private Task PublishListing()
    {
        if (S.Listed && S.Seats.Count < S.Spec.Size)
            return List.Put(new ListedMatch(NetworkId, S.Spec.Name, S.Seats.Count, S.Spec.Size, S.Spec.PasswordHash != null, S.Spec.Skill, S.HostNodeId, S.CreatedAt));
        return List.Remove(NetworkId);
    }

    private async Task Tick()
    {
        if (!S.Exists) return;
        var cutoff = NowMs - options.RelayJoinTimeoutSeconds * 1000L;
        foreach (var seat in S.Seats.Where(s => !s.Connected && s.IssuedAt < cutoff).ToList())
        {
            await RemoveSeat(seat, "never reached the relay", evict: false);
            if (!S.Exists) return;
        }
        await PublishListing();
    }
}
