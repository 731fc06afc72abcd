using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using Pelmor.Server.Diagnostics;
using Pelmor.Server.Tokens;

namespace Pelmor.Server.Relay;

/// <summary>
/// A node's UDP relay: several shards, each a LiteNetLib manager with its own thread and port, so
/// the relay uses several cores; the matchmaker spreads matches over the shards. The relay id is
/// new at every start, so tokens of a relay that restarted are not taken by its successor. What
/// anyone may send costs little and writes little: refusals are counted and reported once a
/// period, and the library's own lines go through a rate-limited bridge.
/// </summary>
public sealed class RelayServer : IDisposable
{
    /// <summary>Lines of the library written per report period before the rest are only counted.</summary>
    public const int LibraryLinesPerPeriod = 10;
    /// <summary>Shard indexes travel as one byte in access tokens.</summary>
    public const int MaxShards = 64;

    private readonly RelayShard[] _shards;
    private readonly ILogger<RelayServer> _log;
    private readonly RefusalTally _refusals;
    private readonly LiteNetLogBridge _libraryLog;
    private bool _disposed;

    public RelayServer(int shards, AccessTokenSigner signer, IRelaySeatEvents events, ILogger<RelayServer> log, TimeSpan tokenLifetime, int disconnectTimeoutMs,
        TimeSpan reportPeriod, bool oneThread = true)
    {
        if (shards is < 1 or > MaxShards) throw new ArgumentOutOfRangeException(nameof(shards), "a relay has 1 to " + MaxShards + " shards");
        _log = log;
        _refusals = new RefusalTally(log, "relay", reportPeriod);
        _libraryLog = new LiteNetLogBridge(log, LibraryLinesPerPeriod, reportPeriod);
        uint id;
        do id = BitConverter.ToUInt32(RandomNumberGenerator.GetBytes(4)); while (id == 0);
        RelayId = id;
        _shards = Enumerable.Range(0, shards)
            .Select(i => new RelayShard(id, (byte)i, signer, events, log, _refusals, tokenLifetime, disconnectTimeoutMs, oneThread))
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
    /// <summary>Connection requests refused, by reason; reported once a period.</summary>
    public RefusalTally Refusals => _refusals;
    /// <summary>The library's lines that were counted instead of written.</summary>
    public long LibraryLinesLeftOut => _libraryLog.LeftOutTotal;

    /// <summary>Shard i listens on <paramref name="basePort"/> + i, or each on a free port when it is 0.</summary>
    public void Start(string bindAddress, int basePort)
    {
        // The library has one logger for the whole process; the relay that started last owns it.
        NetDebug.Logger = _libraryLog;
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
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _shards) s.Dispose();
        if (NetDebug.Logger == _libraryLog) NetDebug.Logger = null;
        _libraryLog.Dispose();
        _refusals.Dispose();
    }
}
