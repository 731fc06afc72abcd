using Orleans.Runtime;
using Pelmor.Server.Relay;

namespace Pelmor.Server.Cluster;

/// <summary>
/// Ties a node's relay to the cluster: seat events go to the match grains, evictions come back
/// through an observer, and once a second the relay's load goes to the relay directory. On a
/// graceful stop the relay leaves the directory first, so it gets no new matches while it stops.
/// </summary>
public sealed class RelayClusterLink(IGrainFactory grains, ILocalSiloDetails silo, ILogger<RelayClusterLink> log)
    : IRelaySeatEvents, IRelayNodeObserver, IAsyncDisposable
{
    public static readonly TimeSpan ReportPeriod = TimeSpan.FromSeconds(1);

    private RelayServer? _relay;
    private string _address = "";
    private IRelayNodeObserver? _self;
    private CancellationTokenSource? _stop;
    private Task? _loop;

    private IRelayDirectoryGrain Directory => grains.GetGrain<IRelayDirectoryGrain>(0);

    public async Task StartAsync(RelayServer relay, string addressForPlayers)
    {
        _relay = relay;
        _address = addressForPlayers;
        _self = grains.CreateObjectReference<IRelayNodeObserver>(this);
        await Directory.Report(Report());
        _stop = new CancellationTokenSource();
        _loop = Task.Run(() => ReportLoop(_stop.Token));
    }

    /// <summary>Sends the relay's load at once instead of at the next tick.</summary>
    internal Task ReportNowAsync() => Directory.Report(Report());

    private RelayReport Report() => new(_relay!.RelayId, silo.SiloAddress, _address, _relay.Ports, _relay.MatchesCarried, _self!);

    private async Task ReportLoop(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(ReportPeriod);
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                try { await Directory.Report(Report()); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The directory may be moving after a node was lost: the next report finds it.
                    log.LogWarning("relay load report failed: {Reason}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    public void Connected(ulong networkId, ushort nodeId) => Tell(grains.GetGrain<IMatchGrain>((long)networkId).MemberConnected(nodeId), "connected", networkId);

    public void Left(ulong networkId, ushort nodeId) => Tell(grains.GetGrain<IMatchGrain>((long)networkId).MemberLeft(nodeId), "left", networkId);

    // The relay's thread never waits on the cluster; a call that fails is logged.
    private void Tell(Task call, string what, ulong networkId) => _ = Observe(call, what, networkId);

    private async Task Observe(Task call, string what, ulong networkId)
    {
        try { await call; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("relay could not tell match network={NetworkId} member {What}: {Reason}", networkId, what, e.Message);
        }
    }

    public Task Evict(byte shard, ulong networkId, ushort[] nodeIds)
    {
        _relay?.Evict(shard, networkId, nodeIds);
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        if (_stop == null) return;
        await _stop.CancelAsync();
        if (_loop != null) await _loop;
        try { await Directory.Leave(_relay!.RelayId).WaitAsync(TimeSpan.FromSeconds(5)); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("relay could not leave the directory: {Reason}", e.Message);
        }
        if (_self != null) grains.DeleteObjectReference<IRelayNodeObserver>(_self);
        _stop.Dispose();
        _stop = null;
    }
}
