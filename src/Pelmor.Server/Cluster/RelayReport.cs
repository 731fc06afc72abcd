namespace Pelmor.Server.Cluster;

/// <summary>
/// What a node's relay tells the cluster once a second: where each of its shards listens and how
/// many matches each carries, with the observer through which matches it must let go reach it.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RelayReport(
    [property: Id(0)] uint RelayId,
    [property: Id(1)] SiloAddress Silo,
    [property: Id(2)] string Address,
    [property: Id(3)] int[] ShardPorts,
    [property: Id(4)] int[] ShardMatches,
    [property: Id(5)] IRelayNodeObserver Observer);

/// <summary>One live relay as the directory sees it, for tools and tests.</summary>
[GenerateSerializer, Immutable]
public sealed record RelayStatus(
    [property: Id(0)] uint RelayId,
    [property: Id(1)] string Silo,
    [property: Id(2)] int[] ShardPorts,
    [property: Id(3)] int[] ShardMatches,
    [property: Id(4)] long Placed);
