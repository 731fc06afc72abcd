using Orleans.Runtime;

namespace Pelmor.Server.Cluster;

public sealed class RelayDirectoryGrain(IClusterMembershipService membership, ILogger<RelayDirectoryGrain> log) : Grain, IRelayDirectoryGrain
{
    /// <summary>A relay that has not reported for this long gets no new matches.</summary>
    public static readonly TimeSpan Freshness = TimeSpan.FromSeconds(3);

    private sealed class Entry(RelayReport report, long at)
    {
        public RelayReport Report = report;
        public long At = at;
        // When each recent placement was made, per shard. A placed match counts before its players
        // reach the relay, and a report does not clear it: the relay only counts a match once its
        // players are in, so a burst of placements spanning a report would otherwise all land on
        // one shard. Past the join window the relay's own count has it (or nobody came).
        public Queue<long>[] Pending = NewPending(report.ShardPorts.Length);
        public long Placed;

        public int PendingOn(int shard, long now)
        {
            var q = Pending[shard];
            while (q.Count > 0 && now - q.Peek() > JoinWindow.TotalMilliseconds) q.Dequeue();
            return q.Count;
        }
    }

    /// <summary>How long a placement counts on top of the relay's report: the time its players take to connect.</summary>
    public static readonly TimeSpan JoinWindow = TimeSpan.FromSeconds(10);

    private static Queue<long>[] NewPending(int shards)
    {
        var pending = new Queue<long>[shards];
        for (var s = 0; s < shards; s++) pending[s] = new Queue<long>();
        return pending;
    }

    private readonly Dictionary<uint, Entry> _relays = new();
    private int _rotation;

    private static long Now => Environment.TickCount64;

    public Task Report(RelayReport report)
    {
        if (_relays.TryGetValue(report.RelayId, out var e) && e.Pending.Length == report.ShardPorts.Length)
        {
            e.Report = report;
            e.At = Now;
        }
        else
        {
            _relays[report.RelayId] = new Entry(report, Now);
            log.LogInformation("relay joined relay={RelayId} silo={Silo} shards={Shards}", report.RelayId, report.Silo, report.ShardPorts.Length);
        }
        return Task.CompletedTask;
    }

    public Task Leave(uint relayId)
    {
        if (_relays.Remove(relayId)) log.LogInformation("relay left relay={RelayId}", relayId);
        return Task.CompletedTask;
    }

    private bool Live(Entry e) =>
        Now - e.At <= Freshness.TotalMilliseconds && membership.CurrentSnapshot.GetSiloStatus(e.Report.Silo) == SiloStatus.Active;

    public Task<RelayPlacement?> Place()
    {
        Entry? best = null;
        var bestShard = 0;
        var bestLoad = int.MaxValue;
        var entries = _relays.Values.ToArray();
        // Ties go round the relays in turn rather than always to the first one.
        var start = entries.Length == 0 ? 0 : _rotation++ % entries.Length;
        var now = Now;
        for (var k = 0; k < entries.Length; k++)
        {
            var e = entries[(start + k) % entries.Length];
            if (!Live(e)) continue;
            for (var s = 0; s < e.Report.ShardPorts.Length; s++)
            {
                var load = e.Report.ShardMatches[s] + e.PendingOn(s, now);
                if (load < bestLoad) (best, bestShard, bestLoad) = (e, s, load);
            }
        }
        if (best == null) return Task.FromResult<RelayPlacement?>(null);
        best.Pending[bestShard].Enqueue(now);
        best.Placed++;
        var r = best.Report;
        return Task.FromResult<RelayPlacement?>(new RelayPlacement(r.RelayId, (byte)bestShard, r.Address, r.ShardPorts[bestShard]));
    }

    public Task Evict(uint relayId, byte shard, ulong networkId, ushort[] nodeIds)
    {
        return _relays.TryGetValue(relayId, out var e) ? e.Report.Observer.Evict(shard, networkId, nodeIds) : Task.CompletedTask;
    }

    public Task<RelayStatus[]> Relays() => Task.FromResult(_relays.Values.Where(Live)
        .Select(e => new RelayStatus(e.Report.RelayId, e.Report.Silo.ToString(), e.Report.ShardPorts, e.Report.ShardMatches, e.Placed))
        .ToArray());
}
