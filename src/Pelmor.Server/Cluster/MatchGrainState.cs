/*
 * Holds what MatchGrain stores for a match; a new instance, with Exists false and Terms and Relay
 * null, stands for no match.
 */
namespace Pelmor.Server.Cluster;

[GenerateSerializer]
public sealed class MatchGrainState
{
    [Id(0)] public bool Exists { get; set; }
    [Id(1)] public MatchTerms Terms { get; set; } = null!;
    [Id(2)] public RelayPlacement Relay { get; set; } = null!;
    [Id(3)] public long CreatedAt { get; set; }
    [Id(4)] public bool Listed { get; set; }
    [Id(5)] public ushort HostNodeId { get; set; }
    /// <summary>
    /// Starts at 1, so the host, seated first, gets node id 1.
    /// </summary>
    [Id(6)] public ushort NextNodeId { get; set; } = 1;
    [Id(7)] public List<SeatState> Seats { get; set; } = new(2);
}

[GenerateSerializer]
public sealed class SeatState
{
    [Id(0)] public ushort NodeId { get; set; }
    /// <summary>
    /// Unix time in milliseconds, from which the seat's deadline is counted.
    /// </summary>
    [Id(1)] public long IssuedAt { get; set; }
    [Id(2)] public bool Connected { get; set; }
    /// <summary>The signed-in user the seat belongs to.</summary>
    [Id(3)] public string OwnerUid { get; set; } = "";
}
