using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;
using Pelmor.Platform.Logging;
using Pelmor.Protocol;

namespace Pelmor.Platform.Net;

/// <summary>
/// The transport over LiteNetLib, through our relay. The relay link is one LiteNetLib peer; the
/// rival is the connection the relay pairs it with. Socket work runs on the library's threads;
/// its events are taken on the main thread when the game polls, one handed out per receive.
/// </summary>
public sealed class LiteNetTransport : ITransport, INetEventListener
{
    public const int MaxMessageBytes = 64 * 1024;

    private readonly struct Pending(NetworkEventType type, int connectionId, int channelId, byte[]? data, int size, NetworkError error)
    {
        public readonly NetworkEventType Type = type;
        public readonly int ConnectionId = connectionId;
        public readonly int ChannelId = channelId;
        public readonly byte[]? Data = data;
        public readonly int Size = size;
        public readonly NetworkError Error = error;
    }

    private sealed class PingProbe : IPingProbe
    {
        public ulong Id;
        public long StartedAt;
        public volatile bool Done;
        public volatile int Rtt = -1;
        public bool IsDone => Done || (Environment.TickCount64 - StartedAt > PingTimeoutMs && Expire());
        public int Time => IsDone ? Rtt : -1;
        private bool Expire() { Done = true; return true; }
    }

    private const int PingTimeoutMs = 2000;
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    /// <summary>A relay address given as a host name, being resolved; the connect goes out when it is.</summary>
    private sealed class PendingResolve
    {
        public readonly string Host;
        public readonly int Port;
        public readonly byte[] Request;
        public readonly Task Lookup;
        public IPAddress? Address;
        public string? Failure;
        public volatile bool Done;

        public PendingResolve(string host, int port, byte[] request)
        {
            Host = host;
            Port = port;
            Request = request;
            Lookup = ResolveAsync();
        }

        private async Task ResolveAsync()
        {
            try
            {
                var all = await Dns.GetHostAddressesAsync(Host).ConfigureAwait(false);
                Address = Array.Find(all, a => a.AddressFamily == AddressFamily.InterNetwork);
                if (Address == null) Failure = "no IPv4 address";
            }
            catch (Exception e) when (e is SocketException or ArgumentException)
            {
                Failure = e.Message;
            }
            finally
            {
                Done = true;
            }
        }
    }

    private readonly Queue<Pending> _events = new();
    private readonly PreJoinQueue<Pending> _early = new(e => Return(e));
    private readonly Dictionary<string, IPAddress> _resolved = new(StringComparer.OrdinalIgnoreCase);
    private PendingResolve? _resolving;
    private readonly Queue<RelayEventType> _relayEvents = new();
    private readonly Dictionary<ulong, string> _tokens = new();
    private readonly List<PingProbe> _pings = new();
    private NetManager? _net;
    private TransportConfig? _config;
    private NetPeer? _relay;
    private int _connectionId = -1;
    private int _nextConnectionId;
    private bool _relayConnected;
    private bool _partnerConnected;
    private int _partnerRoundTrip = -1;
    private readonly RelayClock _relayClock = new();
    private int _pongRoundTrip = -1;
    private int _loopbackConnectionId = -1;
    private long _userBytes;
    private long _fullBytesBefore;

    public bool IsStarted { get; private set; }
    public ulong SourceId { get; } = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));

    public void Init() => IsStarted = true;

    public void Shutdown()
    {
        if (_net != null)
        {
            _fullBytesBefore += _net.Statistics.BytesSent;
            _net.Stop();
        }
        _net = null;
        _relay = null;
        _relayConnected = false;
        _config = null;
        _connectionId = -1;
        _loopbackConnectionId = -1;
        _partnerConnected = false;
        _partnerRoundTrip = -1;
        _relayClock.Clear();
        _pongRoundTrip = -1;
        while (_events.Count > 0) Return(_events.Dequeue());
        _early.Clear();
        _resolving = null;
        _relayEvents.Clear();
        _tokens.Clear();
        _pings.Clear();
        IsStarted = false;
    }

    public int AddHost(TransportConfig config, int port)
    {
        if (!IsStarted) return -1;
        if (_net != null) Shutdown();
        IsStarted = true;
        _config = config;
        _userBytes = 0;
        _fullBytesBefore = 0;
        _net = new NetManager(this)
        {
            AutoRecycle = true,
            ChannelsCount = RelayWire.ChannelsCount,
            UpdateTime = 5,
            DisconnectTimeout = config.DisconnectTimeoutMs,
            UnconnectedMessagesEnabled = true,
            EnableStatistics = true,
            IPv6Enabled = false,
        };
        // The relay carries everything, so the local port only matters to a firewall: a taken
        // one (a second game on this machine) falls back to any free port.
        if (!_net.Start(port) && !_net.Start(0))
        {
            _net = null;
            return -1;
        }
        return 0;
    }

    public void SetAccessToken(ulong networkId, string token) => _tokens[networkId] = token;

    public int ConnectAsNetworkHost(int hostId, string relayAddress, int relayPort, ulong networkId, ushort nodeId, out NetworkError error) =>
        ConnectRelay(hostId, relayAddress, relayPort, networkId, nodeId, out error);

    public int ConnectToNetworkPeer(int hostId, string relayAddress, int relayPort, ulong networkId, ushort nodeId, out NetworkError error) =>
        ConnectRelay(hostId, relayAddress, relayPort, networkId, nodeId, out error);

    private int ConnectRelay(int hostId, string relayAddress, int relayPort, ulong networkId, ushort nodeId, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return -1;
        if (_relay != null || _resolving != null) { error = NetworkError.WrongOperation; return -1; }
        if (!_tokens.TryGetValue(networkId, out var token) || token.Length is 0 or > RelayWire.MaxTokenLength)
        {
            error = NetworkError.UsageError;
            return -1;
        }
        var request = RelayWire.ConnectRequest(networkId, nodeId, token);
        _relayClock.Clear();
        _pongRoundTrip = -1;
        if (!IPAddress.TryParse(relayAddress, out var ip) && !_resolved.TryGetValue(relayAddress, out ip))
        {
            // A host name: looked up off the frame, the connect goes out at the poll that finds it resolved.
            _resolving = new PendingResolve(relayAddress, relayPort, request);
            _connectionId = ++_nextConnectionId;
            error = NetworkError.Ok;
            return _connectionId;
        }
        _relay = _net!.Connect(new IPEndPoint(ip, relayPort), request);
        if (_relay == null) { error = NetworkError.NoResources; return -1; }
        _connectionId = ++_nextConnectionId;
        error = NetworkError.Ok;
        return _connectionId;
    }

    /// <summary>Sends the connect of a relay address that was a host name, once its lookup has ended.</summary>
    private void FinishResolve()
    {
        if (_resolving is not { Done: true } pending) return;
        _resolving = null;
        var ip = pending.Address;
        if (ip == null)
        {
            var why = pending.Failure ?? pending.Lookup.Exception?.GetBaseException().Message ?? "no address";
            Log.Warning("LiteNetTransport:: the relay address " + pending.Host + " did not resolve: " + why);
            _events.Enqueue(new Pending(NetworkEventType.Disconnect, _connectionId, -1, null, 0, NetworkError.DNSFailure));
            return;
        }
        _resolved[pending.Host] = ip;
        _relay = _net!.Connect(new IPEndPoint(ip, pending.Port), pending.Request);
        if (_relay == null) _events.Enqueue(new Pending(NetworkEventType.Disconnect, _connectionId, -1, null, 0, NetworkError.NoResources));
    }

    public int Connect(int hostId, string address, int port, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return -1;
        // An offline host connects to itself only to have a connection id; nothing travels.
        _loopbackConnectionId = ++_nextConnectionId;
        return _loopbackConnectionId;
    }

    public bool Disconnect(int hostId, int connectionId, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return false;
        if (connectionId == _loopbackConnectionId) { _loopbackConnectionId = -1; return true; }
        if (connectionId != _connectionId || _relay == null) { error = NetworkError.WrongConnection; return false; }
        _net!.DisconnectPeer(_relay);
        return true;
    }

    public RelayEventType PollRelayEvent(int hostId, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return RelayEventType.Nothing;
        FinishResolve();
        _net!.PollEvents();
        TakeClockSample();
        return _relayEvents.Count > 0 ? _relayEvents.Dequeue() : RelayEventType.Nothing;
    }

    public NetworkEventType Receive(int hostId, Span<byte> buffer, out int connectionId, out int channelId, out int receivedSize, out NetworkError error)
    {
        connectionId = -1; channelId = -1; receivedSize = 0;
        if (!CheckHost(hostId, out error)) return NetworkEventType.Nothing;
        FinishResolve();
        _net!.PollEvents();
        TakeClockSample();
        if (_events.Count == 0) return NetworkEventType.Nothing;
        var e = _events.Dequeue();
        connectionId = e.ConnectionId;
        channelId = e.ChannelId;
        error = e.Error;
        if (e.Type == NetworkEventType.Data)
        {
            if (e.Size > buffer.Length) error = NetworkError.MessageToolong;
            else
            {
                e.Data.AsSpan(0, e.Size).CopyTo(buffer);
                receivedSize = e.Size;
            }
        }
        Return(e);
        return e.Type;
    }

    public bool Send(int hostId, int connectionId, int channelId, ReadOnlySpan<byte> data, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return false;
        if (connectionId == _loopbackConnectionId && connectionId != -1) return true;
        if (connectionId != _connectionId || _relay == null || !_partnerConnected) { error = NetworkError.WrongConnection; return false; }
        if ((uint)channelId >= (uint)_config!.Channels.Count) { error = NetworkError.WrongChannel; return false; }
        if (data.Length > MaxMessageBytes) { error = NetworkError.MessageToolong; return false; }
        var method = _config.Channels[channelId] == QosType.ReliableSequenced ? DeliveryMethod.ReliableOrdered : DeliveryMethod.ReliableUnordered;
        _relay.Send(data, RelayWire.DataChannel, method);
        _userBytes += data.Length;
        return true;
    }

    public int GetRelaySilenceMs(int hostId)
    {
        if (!CheckHost(hostId, out _) || _relay is not { ConnectionState: ConnectionState.Connected } relay) return 0;
        return (int)Math.Min(int.MaxValue, relay.TimeSinceLastPacket);
    }

    public int GetCurrentRtt(int hostId, int connectionId, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return 0;
        if (connectionId != _connectionId || _relay == null || !_partnerConnected) { error = NetworkError.WrongConnection; return 0; }
        var own = _relay.RoundTripTime;
        // Through the relay the round trip is ours to it plus the rival's to it.
        return own + (_partnerRoundTrip >= 0 ? _partnerRoundTrip : own);
    }

    /// <summary>
    /// When the caller's frame began (a <see cref="Stopwatch"/> timestamp), or null. The game's
    /// match clock counts from the frame's start, while the stamp it sends and the sync it takes
    /// are read somewhere later in the frame: in a long frame (a stall, many fixed steps) that is
    /// hundreds of milliseconds apart, and each side's clock would be ahead by its own lag. With
    /// this set, every reading of the network clock is given as of the frame's start.
    /// </summary>
    public Func<long>? FrameStart { get; set; }

    // How long ago the caller's frame began; nothing without a frame clock or before a first frame.
    private long TicksSinceFrameStart()
    {
        var start = FrameStart?.Invoke() ?? 0;
        return start <= 0 ? 0 : Math.Max(0, Stopwatch.GetElapsedTime(start).Ticks);
    }

    public int GetNetworkTimestamp()
    {
        var sinceFrameStart = TicksSinceFrameStart();
        if (_relay is { ConnectionState: ConnectionState.Connected } relay)
        {
            // Until the first pong has been taken, the library's own figure stands in.
            var offset = _relayClock.HasEstimate ? _relayClock.OffsetTicks : relay.RemoteTimeDelta;
            var relayTicks = DateTime.UtcNow.Ticks - sinceFrameStart + offset;
            return (int)(relayTicks / TimeSpan.TicksPerMillisecond & 0x7FFF_FFFF);
        }
        return (int)((Clock.Elapsed.Ticks - sinceFrameStart) / TimeSpan.TicksPerMillisecond & 0x7FFF_FFFF);
    }

    public int GetRemoteDelayTimeMs(int hostId, int connectionId, int remoteTime, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return 0;
        if (connectionId != _connectionId || _relay == null) { error = NetworkError.WrongConnection; return 0; }
        var delay = (GetNetworkTimestamp() - remoteTime) & 0x7FFF_FFFF;
        // A stamp "from the future" (clock estimates drift by a few ms) counts as no delay.
        return delay > 0x4000_0000 ? 0 : delay;
    }

    public long OutgoingUserBytes => _userBytes;
    public long OutgoingFullBytes => _fullBytesBefore + (_net?.Statistics.BytesSent ?? 0);

    public IPingProbe StartPing(string address, int port)
    {
        var probe = new PingProbe { Id = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)), StartedAt = Environment.TickCount64 };
        // A host name is pinged at the address the relay connect resolved it to.
        if (_net == null || (!IPAddress.TryParse(address, out var ip) && !_resolved.TryGetValue(address, out ip)))
        {
            probe.Done = true;
            return probe;
        }
        Span<byte> msg = stackalloc byte[RelayWire.PingLength];
        RelayWire.WritePing(msg, probe.Id);
        _pings.RemoveAll(p => p.IsDone);
        _pings.Add(probe);
        _net.SendUnconnectedMessage(msg, new IPEndPoint(ip, port));
        return probe;
    }

    /// <summary>
    /// Pairs the last pong's round trip with the relay clock offset the library worked out from
    /// that same pong. Taken after the poll, not in the latency callback: with two pongs queued
    /// the library's offset is already the second one's while the first callback runs.
    /// </summary>
    private void TakeClockSample()
    {
        if (_pongRoundTrip < 0 || _relay is not { ConnectionState: ConnectionState.Connected } relay) return;
        _relayClock.Add(relay.RemoteTimeDelta, _pongRoundTrip);
        _pongRoundTrip = -1;
    }

    private bool CheckHost(int hostId, out NetworkError error)
    {
        error = hostId == 0 && _net != null ? NetworkError.Ok : NetworkError.WrongHost;
        return error == NetworkError.Ok;
    }

    private int ChannelIdOf(DeliveryMethod method)
    {
        var qos = method == DeliveryMethod.ReliableOrdered ? QosType.ReliableSequenced : QosType.Reliable;
        var channels = _config!.Channels;
        for (var i = 0; i < channels.Count; i++)
            if (channels[i] == qos) return i;
        return -1;
    }

    private static void Return(in Pending e)
    {
        if (e.Data != null) ArrayPool<byte>.Shared.Return(e.Data);
    }

    // LiteNetLib callbacks, run inside PollEvents on the main thread.

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (peer != _relay) return;
        _relayConnected = true;
        _relayEvents.Enqueue(RelayEventType.Connected);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _relay) return;
        var error = ErrorOf(info);
        _relay = null;
        _early.Clear();
        // A relay that closes the link because the match ended tells us so: that is the rival
        // leaving, and our own link counts as up to the end. Any other close (the relay stopping,
        // a time-out, a refusal) loses our link first.
        var matchEnded = info.Reason == DisconnectReason.RemoteConnectionClose && CloseReasonOf(info) == RelayCloseReason.MatchEnded;
        if (_relayConnected && !matchEnded) _relayEvents.Enqueue(RelayEventType.Disconnected);
        _relayConnected = false;
        // A refused or failed connection ends as a disconnect too.
        _events.Enqueue(new Pending(NetworkEventType.Disconnect, _connectionId, -1, null, 0, error));
        if (info.Reason is DisconnectReason.ConnectionRejected)
            Log.Warning("LiteNetTransport:: the relay refused the connection: " + error);
        _partnerConnected = false;
        _partnerRoundTrip = -1;
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        if (peer != _relay) return;
        var data = reader.GetRemainingBytesSpan();
        if (channel == RelayWire.ControlChannel)
        {
            if (data.Length < 3) return;
            switch ((RelayControl)data[0])
            {
                case RelayControl.PeerJoined:
                    if (_partnerConnected) return;
                    _partnerConnected = true;
                    _events.Enqueue(new Pending(NetworkEventType.Connect, _connectionId, -1, null, 0, NetworkError.Ok));
                    _early.Release(_events.Enqueue);
                    break;
                case RelayControl.PeerLeft:
                    if (!_partnerConnected) return;
                    _partnerConnected = false;
                    _partnerRoundTrip = -1;
                    _early.Clear();
                    _events.Enqueue(new Pending(NetworkEventType.Disconnect, _connectionId, -1, null, 0, NetworkError.Ok));
                    break;
                case RelayControl.PeerRoundTrip:
                    _partnerRoundTrip = BinaryPrimitives.ReadUInt16LittleEndian(data[1..]);
                    break;
            }
            return;
        }
        var copy = ArrayPool<byte>.Shared.Rent(Math.Max(1, data.Length));
        data.CopyTo(copy);
        var e = new Pending(NetworkEventType.Data, _connectionId, ChannelIdOf(deliveryMethod), copy, data.Length, NetworkError.Ok);
        // The relay forwards only from a paired rival, so data before the join is the rival's early.
        if (_partnerConnected) _events.Enqueue(e);
        else _early.Hold(e);
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        var data = reader.GetRemainingBytesSpan();
        if (!RelayWire.IsPing(data)) return;
        var id = RelayWire.PingId(data);
        foreach (var p in _pings)
        {
            if (p.Id != id || p.Done) continue;
            p.Rtt = (int)(Environment.TickCount64 - p.StartedAt);
            p.Done = true;
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Debug("LiteNetTransport OnNetworkError: " + socketError);

    // The library reports half of each pong's round trip.
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
        if (peer == _relay) _pongRoundTrip = latency * 2;
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    private static RelayCloseReason? CloseReasonOf(DisconnectInfo info) =>
        info.AdditionalData != null && info.AdditionalData.AvailableBytes > 0 ? (RelayCloseReason)info.AdditionalData.PeekByte() : null;

    private static NetworkError ErrorOf(DisconnectInfo info)
    {
        switch (info.Reason)
        {
            case DisconnectReason.RemoteConnectionClose:
            case DisconnectReason.DisconnectPeerCalled:
                return NetworkError.Ok;
            case DisconnectReason.Timeout:
            case DisconnectReason.ConnectionFailed:
                return NetworkError.Timeout;
            case DisconnectReason.HostUnreachable:
            case DisconnectReason.NetworkUnreachable:
            case DisconnectReason.UnknownHost:
                return NetworkError.DNSFailure;
            case DisconnectReason.InvalidProtocol:
                return NetworkError.VersionMismatch;
            case DisconnectReason.PeerNotFound:
                return NetworkError.WrongConnection;
            case DisconnectReason.ConnectionRejected:
                var why = info.AdditionalData != null && info.AdditionalData.AvailableBytes > 0 ? (RelayRejectReason)info.AdditionalData.GetByte() : 0;
                return why switch
                {
                    RelayRejectReason.BadRequest => NetworkError.BadMessage,
                    RelayRejectReason.VersionMismatch => NetworkError.VersionMismatch,
                    RelayRejectReason.UnknownMatch => NetworkError.WrongHost,
                    RelayRejectReason.BadToken => NetworkError.WrongConnection,
                    RelayRejectReason.AlreadyConnected => NetworkError.NoResources,
                    _ => NetworkError.WrongOperation,
                };
            default:
                return NetworkError.WrongOperation;
        }
    }
}
