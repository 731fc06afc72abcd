using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Pelmor.Protocol;
using Pelmor.Server.Diagnostics;
using Pelmor.Server.Tokens;

namespace Pelmor.Server.Relay;

/// <summary>
/// One LiteNetLib manager of the relay on its own thread and port. A peer gets in only with a
/// signed access token for this relay and shard, for the seat it names, before the token
/// expires; the shard then forwards every byte one member sends to the other member of that
/// match, on the same channel and delivery method, and nothing else. Everything but the eviction
/// queue is touched only on the shard's thread.
/// </summary>
public sealed class RelayShard : INetEventListener, IDisposable
{
    private sealed class Seat(NetPeer peer, ShardMatch match, ushort nodeId)
    {
        public readonly NetPeer Peer = peer;
        public readonly ShardMatch Match = match;
        public readonly ushort NodeId = nodeId;
        public Seat? Partner;
    }

    /// <summary>A match on this shard: its connected seats, and the node ids that may not come (back) in.</summary>
    private sealed class ShardMatch(ulong networkId)
    {
        public readonly ulong NetworkId = networkId;
        public readonly List<Seat> Seats = new(2);
        public readonly HashSet<ushort> Spent = new();
        public long ForgetAt = long.MaxValue;
    }

    // Told to a member whose match ended on the matchmaker, so that it does not take the closed
    // link for a relay that went away; a stopping relay says so too.
    private static readonly byte[] MatchEndedData = [(byte)RelayCloseReason.MatchEnded];
    private static readonly byte[] ShuttingDownData = [(byte)RelayCloseReason.ShuttingDown];

    private readonly uint _relayId;
    private readonly byte _index;
    private readonly AccessTokenSigner _signer;
    private readonly IRelaySeatEvents _events;
    private readonly ILogger _log;
    private readonly RefusalTally _refusals;
    private readonly ResentRequests _resent = new();
    private readonly TimeSpan _tokenLifetime;
    private readonly bool _oneThread;
    private readonly ManualNetManager _net;
    private readonly Dictionary<ulong, ShardMatch> _matches = new();
    private readonly ConcurrentQueue<(ulong NetworkId, ushort[] Nodes)> _evictions = new();
    // The seat being let in while Accept runs.
    private (ulong NetworkId, ushort NodeId)? _admitting;
    private Thread? _thread;
    private volatile bool _running;
    private long _forwarded;
    private int _carried;

    public RelayShard(uint relayId, byte index, AccessTokenSigner signer, IRelaySeatEvents events, ILogger log, RefusalTally refusals,
        TimeSpan tokenLifetime, int disconnectTimeoutMs, bool oneThread = true)
    {
        _oneThread = oneThread;
        _refusals = refusals;
        _relayId = relayId;
        _index = index;
        _signer = signer;
        _events = events;
        _log = log;
        _tokenLifetime = tokenLifetime;
        _net = new ManualNetManager(this)
        {
            AutoRecycle = true,
            UpdateTime = 5,
            ChannelsCount = RelayWire.ChannelsCount,
            UnconnectedMessagesEnabled = true,
            DisconnectTimeout = disconnectTimeoutMs,
            IPv6Enabled = false,
        };
    }

    public int Port => _net.LocalPort;
    public long ForwardedCount => Interlocked.Read(ref _forwarded);
    public int ConnectedPeers => _net.ConnectedPeersCount;
    /// <summary>Matches with at least one member connected here: the shard's load.</summary>
    public int MatchesCarried => Volatile.Read(ref _carried);

    public void Start(IPAddress bind, int port)
    {
        // One thread: the shard's own reads, forwards and sends (see ManualNetManager); otherwise
        // the library's threads read and send, and the shard's thread takes their events.
        if (!(_oneThread ? _net.StartInManualMode(bind, IPAddress.IPv6Loopback, port) : _net.Start(bind, IPAddress.IPv6Loopback, port)))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        _running = true;
        _thread = new Thread(Loop) { IsBackground = true, Name = "relay " + _index };
        _thread.Start();
    }

    /// <summary>From any thread: the members are disconnected (or kept out) on the shard's next turn.</summary>
    public void Evict(ulong networkId, ushort[] nodeIds) => _evictions.Enqueue((networkId, nodeIds));

    private void Loop()
    {
        var nextSecond = Environment.TickCount64 + 1000;
        Action applyEvictions = ApplyEvictions;
        while (_running)
        {
            try
            {
                if (_oneThread) _net.Turn(applyEvictions);
                else
                {
                    _net.PollEvents();
                    ApplyEvictions();
                    Thread.Sleep(1);
                }
                if (Environment.TickCount64 >= nextSecond)
                {
                    nextSecond += 1000;
                    ForgetEndedMatches();
                    SendRoundTrips();
                }
            }
            catch (Exception e)
            {
                _log.LogError(e, "relay loop error shard={Shard}", _index);
                Thread.Sleep(1);
            }
        }
    }

    private void ApplyEvictions()
    {
        while (_evictions.TryDequeue(out var e)) ApplyEviction(e.NetworkId, e.Nodes);
    }

    private void ApplyEviction(ulong networkId, ushort[] nodes)
    {
        var match = MatchFor(networkId);
        foreach (var node in nodes)
        {
            match.Spent.Add(node);
            foreach (var s in match.Seats.ToArray())
                if (s.NodeId == node) _net.DisconnectPeer(s.Peer, MatchEndedData);
        }
        if (match.Seats.Count == 0) match.ForgetAt = Math.Min(match.ForgetAt, ForgetTime());
    }

    private ShardMatch MatchFor(ulong networkId)
    {
        if (!_matches.TryGetValue(networkId, out var m)) _matches[networkId] = m = new ShardMatch(networkId);
        return m;
    }

    // A match with nobody left is remembered as long as a token for it could still be presented.
    private long ForgetTime() => Environment.TickCount64 + (long)_tokenLifetime.TotalMilliseconds + 1000;

    private void ForgetEndedMatches()
    {
        var now = Environment.TickCount64;
        List<ulong>? gone = null;
        foreach (var (id, m) in _matches)
            if (m.Seats.Count == 0 && m.ForgetAt <= now) (gone ??= new()).Add(id);
        if (gone != null) foreach (var id in gone) _matches.Remove(id);
    }

    private void SendRoundTrips()
    {
        foreach (var m in _matches.Values)
        foreach (var s in m.Seats)
            if (s.Partner != null) SendRoundTrip(s.Peer, s.Partner.Peer);
    }

    /// <summary>Tells a member its partner's round trip to the relay, as the relay does once a second.</summary>
    public static void SendRoundTrip(NetPeer member, NetPeer partner)
    {
        Span<byte> msg = stackalloc byte[3];
        msg[0] = (byte)RelayControl.PeerRoundTrip;
        BinaryPrimitives.WriteUInt16LittleEndian(msg[1..], (ushort)Math.Clamp(partner.RoundTripTime, 0, ushort.MaxValue));
        member.Send(msg, RelayWire.ControlChannel, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Null when the request may connect; otherwise why not (and the reason for the log).</summary>
    private (RelayRejectReason? Reason, string Why) Check(ReadOnlySpan<byte> data, out ulong networkId, out ushort nodeId)
    {
        var bad = RelayWire.TryReadConnectRequest(data, out networkId, out nodeId, out var token);
        if (bad != null) return (bad, bad == RelayRejectReason.VersionMismatch ? nameof(RelayRejectReason.VersionMismatch) : nameof(RelayRejectReason.BadRequest));
        var check = _signer.Verify(token, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), out var claims);
        // A wrong key, another seat, another relay and an expired token get the same answer, so none can be probed.
        if (check != TokenCheck.Ok)
            return (RelayRejectReason.BadToken, check switch
            {
                TokenCheck.Expired => nameof(TokenCheck.Expired),
                TokenCheck.BadSignature => nameof(TokenCheck.BadSignature),
                _ => nameof(TokenCheck.Malformed),
            });
        if (claims.NetworkId != networkId || claims.NodeId != nodeId) return (RelayRejectReason.BadToken, "OtherSeat");
        if (claims.RelayId != _relayId || claims.Shard != _index) return (RelayRejectReason.BadToken, "OtherRelay");
        if (_matches.TryGetValue(networkId, out var m))
        {
            foreach (var s in m.Seats)
                if (s.NodeId == nodeId) return (RelayRejectReason.AlreadyConnected, nameof(RelayRejectReason.AlreadyConnected));
            if (m.Spent.Contains(nodeId)) return (RelayRejectReason.BadToken, "SeatUsed");
        }
        return (null, "");
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        var (reason, why) = Check(data, out var networkId, out var nodeId);
        if (reason != null)
        {
            if (!_resent.IsResend(request.RemoteEndPoint, data, Environment.TickCount64)) _refusals.Count(why);
            // Force: the library keeps no peer for a refused address, so whatever that address sends
            // next is answered "peer not found" instead of reaching a half-made peer.
            request.RejectForce([(byte)reason.Value]);
            return;
        }
        _admitting = (networkId, nodeId);
        try
        {
            var peer = request.Accept();
            if (peer.Tag == null) Admit(peer, networkId, nodeId);
        }
        finally { _admitting = null; }
    }

    private Seat Admit(NetPeer peer, ulong networkId, ushort nodeId)
    {
        var match = MatchFor(networkId);
        var seat = new Seat(peer, match, nodeId);
        peer.Tag = seat;
        match.Seats.Add(seat);
        match.Spent.Add(nodeId);
        match.ForgetAt = long.MaxValue;
        if (match.Seats.Count == 1) Interlocked.Increment(ref _carried);
        _events.Connected(networkId, nodeId);
        return seat;
    }

    public void OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not Seat seat)
        {
            // With one thread the library tells of the connection from inside Accept, before it returned the peer.
            if (_admitting is not { } admitted) { _net.DisconnectPeer(peer); return; }
            seat = Admit(peer, admitted.NetworkId, admitted.NodeId);
        }
        foreach (var other in seat.Match.Seats)
        {
            if (other == seat || other.Partner != null || other.Peer.ConnectionState != ConnectionState.Connected) continue;
            seat.Partner = other;
            other.Partner = seat;
            SendControl(seat.Peer, RelayControl.PeerJoined, other.NodeId);
            SendControl(other.Peer, RelayControl.PeerJoined, seat.NodeId);
            _log.LogInformation("relay paired network={NetworkId} shard={Shard}", seat.Match.NetworkId, _index);
            break;
        }
    }

    private static void SendControl(NetPeer peer, RelayControl what, ushort nodeId)
    {
        Span<byte> msg = stackalloc byte[3];
        msg[0] = (byte)what;
        BinaryPrimitives.WriteUInt16LittleEndian(msg[1..], nodeId);
        peer.Send(msg, RelayWire.ControlChannel, DeliveryMethod.ReliableOrdered);
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        // Only members' commands are forwarded, only to their own partner; anything else is dropped.
        if (channel != RelayWire.DataChannel || peer.Tag is not Seat { Partner: { } partner }) return;
        partner.Peer.Send(reader.GetRemainingBytesSpan(), channel, deliveryMethod);
        Interlocked.Increment(ref _forwarded);
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Seat seat) return;
        peer.Tag = null;
        var match = seat.Match;
        match.Seats.Remove(seat);
        if (match.Seats.Count == 0)
        {
            Interlocked.Decrement(ref _carried);
            match.ForgetAt = ForgetTime();
        }
        if (seat.Partner is { } partner)
        {
            partner.Partner = null;
            if (partner.Peer.ConnectionState == ConnectionState.Connected)
                SendControl(partner.Peer, RelayControl.PeerLeft, seat.NodeId);
        }
        // A stopping relay lets its players go; the cluster learns of it from the node that leaves.
        if (_running) _events.Left(match.NetworkId, seat.NodeId);
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        // The one unconnected message answered is a ping, echoed at its own size.
        var data = reader.GetRemainingBytesSpan();
        if (messageType == UnconnectedMessageType.BasicMessage && RelayWire.IsPing(data))
            _net.SendUnconnectedMessage(data, remoteEndPoint);
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _log.LogDebug("relay socket error endpoint={Endpoint} error={Error}", endPoint, socketError);

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    public void Dispose()
    {
        _running = false;
        _thread?.Join(2000);
        _net.DisconnectAll(ShuttingDownData);
        _net.Stop();
    }
}
