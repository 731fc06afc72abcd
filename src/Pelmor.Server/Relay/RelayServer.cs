using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Pelmor.Protocol;
using Pelmor.Server.Diagnostics;
using Pelmor.Server.Matchmaking;

namespace Pelmor.Server.Relay;

/// <summary>
/// The UDP relay. A peer gets in only with the access token of its node in a match; the relay then
/// forwards every byte one member sends to the other member of that match, on the same channel and
/// delivery method, and nothing else. One thread polls the socket's events; forwarding hands the
/// received span straight to the partner, so nothing is allocated per command. What anyone may
/// send costs little and writes little: refusals are counted and reported once a period, and the
/// library's own lines go through a rate-limited bridge.
/// </summary>
public sealed class RelayServer : INetEventListener, IDisposable
{
    private sealed class Seat(NetPeer peer, MatchMember member)
    {
        public readonly NetPeer Peer = peer;
        public readonly MatchMember Member = member;
        public Seat? Partner;
    }

    // Told to a member whose match ended on the matchmaker, so that it does not take the closed
    // link for a relay that went away; a stopping relay says so too.
    private static readonly byte[] MatchEndedData = [(byte)RelayCloseReason.MatchEnded];
    private static readonly byte[] ShuttingDownData = [(byte)RelayCloseReason.ShuttingDown];

    private readonly MatchRegistry _registry;
    private readonly ILogger<RelayServer> _log;
    private readonly TimeSpan _joinTimeout;
    private readonly TimeSpan _seatReservation;
    private readonly NetManager _net;
    private readonly RefusalTally _refusals;
    private readonly LiteNetLogBridge _libraryLog;
    private readonly Dictionary<ulong, List<Seat>> _seatsByMatch = new();
    private Thread? _thread;
    private volatile bool _running;
    private long _forwarded;

    /// <summary>Lines of the library written per report period before the rest are only counted.</summary>
    public const int LibraryLinesPerPeriod = 10;

    public RelayServer(MatchRegistry registry, ILogger<RelayServer> log, TimeSpan joinTimeout, TimeSpan seatReservation, int disconnectTimeoutMs,
        TimeSpan reportPeriod)
    {
        _registry = registry;
        _log = log;
        _joinTimeout = joinTimeout;
        _seatReservation = seatReservation;
        _refusals = new RefusalTally(log, "relay", reportPeriod);
        _libraryLog = new LiteNetLogBridge(log, LibraryLinesPerPeriod, reportPeriod);
        _net = new NetManager(this)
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
    /// <summary>Connection requests refused, by reason; reported once a period.</summary>
    public RefusalTally Refusals => _refusals;
    /// <summary>The library's lines that were counted instead of written.</summary>
    public long LibraryLinesLeftOut => _libraryLog.LeftOutTotal;

    public void Start(string bindAddress, int port)
    {
        // The library has one logger for the whole process; the relay that started last owns it.
        NetDebug.Logger = _libraryLog;
        if (!_net.Start(IPAddress.Parse(bindAddress), IPAddress.IPv6Loopback, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        _running = true;
        _thread = new Thread(Loop) { IsBackground = true, Name = "relay" };
        _thread.Start();
        _log.LogInformation("relay listening udp={Address}:{Port}", bindAddress, Port);
    }

    private void Loop()
    {
        var nextSecond = Environment.TickCount64 + 1000;
        while (_running)
        {
            try
            {
                _net.PollEvents();
                while (_registry.TryTakeEvicted(out var member))
                    if (member.RelaySeat is Seat seat) _net.DisconnectPeer(seat.Peer, MatchEndedData);
                if (Environment.TickCount64 >= nextSecond)
                {
                    nextSecond += 1000;
                    _registry.Sweep(_joinTimeout, _seatReservation);
                    SendRoundTrips();
                }
            }
            catch (Exception e)
            {
                _log.LogError(e, "relay loop error");
            }
            Thread.Sleep(1);
        }
    }

    private void SendRoundTrips()
    {
        Span<byte> msg = stackalloc byte[3];
        msg[0] = (byte)RelayControl.PeerRoundTrip;
        foreach (var seats in _seatsByMatch.Values)
        foreach (var s in seats)
        {
            if (s.Partner == null) continue;
            BinaryPrimitives.WriteUInt16LittleEndian(msg[1..], (ushort)Math.Clamp(s.Partner.Peer.RoundTripTime, 0, ushort.MaxValue));
            s.Peer.Send(msg, RelayWire.ControlChannel, DeliveryMethod.ReliableOrdered);
        }
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        MatchMember? member = null;
        var reason = RelayWire.TryReadConnectRequest(request.Data.GetRemainingBytesSpan(), out var networkId, out var nodeId, out var token);
        reason ??= _registry.Admit(networkId, nodeId, token, out member);
        if (reason != null)
        {
            _refusals.Count(ReasonName(reason.Value));
            // Force: the library keeps no peer for a refused address, so whatever that address sends
            // next is answered "peer not found" instead of reaching a half-made peer (which threw on
            // every forged channel packet and held memory per request until its time-out).
            request.RejectForce([(byte)reason.Value]);
            return;
        }
        var peer = request.Accept();
        var seat = new Seat(peer, member!);
        peer.Tag = seat;
        member!.RelaySeat = seat;
        if (!_seatsByMatch.TryGetValue(networkId, out var seats)) _seatsByMatch[networkId] = seats = new List<Seat>(2);
        seats.Add(seat);
    }

    public void OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not Seat seat) { _net.DisconnectPeer(peer); return; }
        if (seat.Member.Removed) { _net.DisconnectPeer(peer); return; }
        if (!_seatsByMatch.TryGetValue(seat.Member.Match.NetworkId, out var seats)) return;
        foreach (var other in seats)
        {
            if (other == seat || other.Partner != null || other.Peer.ConnectionState != ConnectionState.Connected) continue;
            seat.Partner = other;
            other.Partner = seat;
            SendControl(seat.Peer, RelayControl.PeerJoined, other.Member.NodeId);
            SendControl(other.Peer, RelayControl.PeerJoined, seat.Member.NodeId);
            _log.LogDebug("relay paired network={NetworkId}", seat.Member.Match.NetworkId);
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
        var networkId = seat.Member.Match.NetworkId;
        if (_seatsByMatch.TryGetValue(networkId, out var seats))
        {
            seats.Remove(seat);
            if (seats.Count == 0) _seatsByMatch.Remove(networkId);
        }
        if (seat.Partner is { } partner)
        {
            partner.Partner = null;
            if (partner.Peer.ConnectionState == ConnectionState.Connected)
                SendControl(partner.Peer, RelayControl.PeerLeft, seat.Member.NodeId);
        }
        _registry.Disconnected(seat.Member);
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

    private static string ReasonName(RelayRejectReason reason) => reason switch
    {
        RelayRejectReason.BadRequest => nameof(RelayRejectReason.BadRequest),
        RelayRejectReason.VersionMismatch => nameof(RelayRejectReason.VersionMismatch),
        RelayRejectReason.UnknownMatch => nameof(RelayRejectReason.UnknownMatch),
        RelayRejectReason.BadToken => nameof(RelayRejectReason.BadToken),
        RelayRejectReason.AlreadyConnected => nameof(RelayRejectReason.AlreadyConnected),
        _ => "Other",
    };

    public void Dispose()
    {
        _running = false;
        _thread?.Join(2000);
        _net.DisconnectAll(ShuttingDownData);
        _net.Stop();
        if (NetDebug.Logger == _libraryLog) NetDebug.Logger = null;
        _libraryLog.Dispose();
        _refusals.Dispose();
    }
}
