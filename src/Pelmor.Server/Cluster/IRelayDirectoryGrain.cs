using Orleans.Concurrency;
namespace Pelmor.Server.Cluster;

/// <summary>
/// The cluster's one list of live relays and their load. Relays report every second; a new match
/// goes to the least-loaded shard of a relay whose node is an active member and reported lately.
/// Soft state: after a failover the next reports fill it again.
/// </summary>
public interface IRelayDirectoryGrain : IGrainWithIntegerKey
{
    Task Report(RelayReport report);
    Task Leave(uint relayId);
    Task<RelayPlacement?> Place();
    [OneWay]
    Task Evict(uint relayId, byte shard, ulong networkId, ushort[] nodeIds);
    Task<RelayStatus[]> Relays();
}
