using System.Net;
using System.Security.Cryptography;
using Pelmor.Server.Tokens;

namespace Pelmor.Server.Relay;

/// <summary>
/// A node's UDP relay: several shards, each a LiteNetLib manager with its own thread and port, so
/// the relay uses several cores; the matchmaker spreads matches over the shards. The relay id is
/// new at every start, so tokens of a relay that restarted are not taken by its successor.
/// </summary>
public sealed class RelayServer : IDisposable
{
    private readonly RelayShard[] _shards;
    private readonly ILogger<RelayServer> _log;

    public RelayServer(int shards, AccessTokenSigner signer, IRelaySeatEvents events, ILogger<RelayServer> log, TimeSpan tokenLifetime, int disconnectTimeoutMs)
    {
        if (shards is < 1 or > 64) throw new ArgumentOutOfRangeException(nameof(shards), "a relay has 1 to 64 shards");
        _log = log;
        uint id;
        do id = BitConverter.ToUInt32(RandomNumberGenerator.GetBytes(4)); while (id == 0);
        RelayId = id;
        _shards = Enumerable.Range(0, shards)
            .Select(i => new RelayShard(id, (byte)i, signer, events, log, tokenLifetime, disconnectTimeoutMs))
            .ToArray();
    }

    public uint RelayId { get; }
    public IReadOnlyList<RelayShard> Shards => _shards;
    /// <summary>The first shard's port.</summary>
    public int Port => _shards[0].Port;
    public int[] Ports => _shards.Select(s => s.Port).ToArray();
    public long ForwardedCount => _shards.Sum(s => s.ForwardedCount);
    public int ConnectedPeers => _shards.Sum(s => s.ConnectedPeers);
    public int[] MatchesCarried => _shards.Select(s => s.MatchesCarried).ToArray();

    /// <summary>Shard i listens on <paramref name="basePort"/> + i, or each on a free port when it is 0.</summary>
    public void Start(string bindAddress, int basePort)
    {
        var bind = IPAddress.Parse(bindAddress);
        for (var i = 0; i < _shards.Length; i++) _shards[i].Start(bind, basePort == 0 ? 0 : basePort + i);
        _log.LogInformation("relay listening udp={Address}:{Ports} relay={RelayId}", bindAddress, string.Join(",", Ports), RelayId);
    }

    public void Evict(byte shard, ulong networkId, ushort[] nodeIds)
    {
        if (shard < _shards.Length) _shards[shard].Evict(networkId, nodeIds);
    }

    public void Dispose()
    {
        foreach (var s in _shards) s.Dispose();
    }
}
