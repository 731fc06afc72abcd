using Orleans.Concurrency;
namespace Pelmor.Server.Cluster;

/// <summary>A node's relay as the cluster reaches it: members the matchmaker sent away are disconnected there.</summary>
public interface IRelayNodeObserver : IGrainObserver
{
    [OneWay]
    Task Evict(byte shard, ulong networkId, ushort[] nodeIds);
}
