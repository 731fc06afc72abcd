namespace Pelmor.Server.Cluster;

/// <summary>The relay shard a match was placed on: which relay, which of its shards, and where players reach it.</summary>
[GenerateSerializer, Immutable]
public sealed record RelayPlacement([property: Id(0)] uint RelayId, [property: Id(1)] byte Shard, [property: Id(2)] string Address, [property: Id(3)] int Port);
