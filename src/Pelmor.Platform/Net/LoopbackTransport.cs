namespace Pelmor.Platform.Net;

/// <summary>
/// A transport over a <see cref="LoopbackNetwork"/>. What the relay and the rival send arrives
/// after the delay of the two lines it crosses (<see cref="Line"/>, this device's, and the
/// sender's), on the network's clock, and is taken at the receiver's polls: the relay's own
/// messages in their order, the reliable-sequenced channel in its order, the reliable channel in
/// any order. On perfect lines everything arrives at the next poll.
/// </summary>
public sealed class LoopbackTransport(LoopbackNetwork network) : ITransport
{
    private const int PingTimeoutMs = 2000;

    private readonly record struct Pending(NetworkEventType Type, int ConnectionId, int ChannelId, byte[]? Data, NetworkError Error);

    private enum ArrivalKind { RelayUp, PeerJoined, PeerLeft, Data, Closed }

    /// <summary>Something on its way to this transport; due on the network's clock.</summary>
    private readonly record struct Arrival(long Due, long Order, ArrivalKind Kind, LoopbackTransport? Peer, QosType Qos, byte[]? Data, bool MatchEnded, NetworkError Error);

    private sealed class Probe(LoopbackNetwork network, long due, int time) : IPingProbe
    {
        public bool IsDone => network.NowMs >= due;
        public int Time => IsDone ? time : -1;
    }

    private readonly Queue<Pending> _events = new();
    private readonly Queue<RelayEventType> _relayEvents = new();
    private readonly List<Arrival> _arrivals = new();
    private readonly PreJoinQueue<Pending> _early = new(_ => { });
    private readonly Dictionary<ulong, string> _tokens = new();
    private readonly object _gate = new();
    private TransportConfig? _config;
    private LoopbackTransport? _partner;
    private int _connectionId = -1;
    private int _loopbackConnectionId = -1;
    private int _nextConnectionId;
    private long _arrivalOrder;
    private long _lastControlDue;
    private long _lastOrderedDue;
    private bool _hosted;
    private bool _relayUp;

    public bool IsStarted { get; private set; }
    public ulong SourceId { get; } = (ulong)Random.Shared.NextInt64();
    public long OutgoingUserBytes { get; private set; }
    public long OutgoingFullBytes { get; private set; }

    /// <summary>This device's line to the relay.</summary>
    public LoopbackLine Line { get; set; } = LoopbackLine.Perfect();

    public void Init() => IsStarted = true;

    public void Shutdown()
    {
        if (_hosted) network.Disconnect(this);
        lock (_gate)
        {
            _events.Clear();
            _relayEvents.Clear();
            _arrivals.Clear();
            _early.Clear();
            _partner = null;
        }
        _config = null;
        _hosted = false;
        _relayUp = false;
        _connectionId = -1;
        _loopbackConnectionId = -1;
        _tokens.Clear();
        IsStarted = false;
    }

    public int AddHost(TransportConfig config, int port)
    {
        if (!IsStarted) return -1;
        _config = config;
        OutgoingUserBytes = 0;
        OutgoingFullBytes = 0;
        return 0;
    }

    public void SetAccessToken(ulong networkId, string token) => _tokens[networkId] = token;

    public int ConnectAsNetworkHost(int hostId, string relayAddress, int relayPort, ulong networkId, ushort nodeId, out NetworkError error) =>
        ConnectRelay(hostId, networkId, nodeId, out error);

    public int ConnectToNetworkPeer(int hostId, string relayAddress, int relayPort, ulong networkId, ushort nodeId, out NetworkError error) =>
        ConnectRelay(hostId, networkId, nodeId, out error);

    private int ConnectRelay(int hostId, ulong networkId, ushort nodeId, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return -1;
        _connectionId = ++_nextConnectionId;
        var result = network.Connect(this, networkId, nodeId, _tokens.GetValueOrDefault(networkId));
        // Like the relay: a refused request ends as a disconnect event carrying the reason.
        if (result != NetworkError.Ok) FromRelay(ArrivalKind.Closed, error: result, uplink: true);
        else _hosted = true;
        return _connectionId;
    }

    public int Connect(int hostId, string address, int port, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return -1;
        _loopbackConnectionId = ++_nextConnectionId;
        return _loopbackConnectionId;
    }

    public bool Disconnect(int hostId, int connectionId, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return false;
        if (connectionId != _connectionId) { error = NetworkError.WrongConnection; return false; }
        network.Disconnect(this);
        _hosted = false;
        return true;
    }

    public RelayEventType PollRelayEvent(int hostId, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return RelayEventType.Nothing;
        lock (_gate)
        {
            Pump();
            return _relayEvents.Count > 0 ? _relayEvents.Dequeue() : RelayEventType.Nothing;
        }
    }

    public NetworkEventType Receive(int hostId, Span<byte> buffer, out int connectionId, out int channelId, out int receivedSize, out NetworkError error)
    {
        connectionId = -1; channelId = -1; receivedSize = 0;
        if (!CheckHost(hostId, out error)) return NetworkEventType.Nothing;
        Pending e;
        lock (_gate)
        {
            Pump();
            if (_events.Count == 0) return NetworkEventType.Nothing;
            e = _events.Dequeue();
        }
        connectionId = e.ConnectionId;
        channelId = e.ChannelId;
        error = e.Error;
        if (e.Data != null)
        {
            if (e.Data.Length > buffer.Length) error = NetworkError.MessageToolong;
            else { e.Data.CopyTo(buffer); receivedSize = e.Data.Length; }
        }
        return e.Type;
    }

    public bool Send(int hostId, int connectionId, int channelId, ReadOnlySpan<byte> data, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return false;
        if (connectionId == _loopbackConnectionId && connectionId != -1) return true;
        LoopbackTransport? partner;
        lock (_gate) partner = _partner;
        if (connectionId != _connectionId || partner == null) { error = NetworkError.WrongConnection; return false; }
        if ((uint)channelId >= (uint)_config!.Channels.Count) { error = NetworkError.WrongChannel; return false; }
        OutgoingUserBytes += data.Length;
        OutgoingFullBytes += data.Length + 4;
        // A relay that is gone forwards nothing; the bytes were sent all the same.
        if (network.IsRelayDown) return true;
        var qos = _config.Channels[channelId];
        partner.Arrive(network.NowMs + Line.ReliableHopMs() + partner.Line.ReliableHopMs(), ArrivalKind.Data, this, qos, data.ToArray(),
            ordered: qos == QosType.ReliableSequenced);
        return true;
    }

    public int GetRelaySilenceMs(int hostId)
    {
        if (!CheckHost(hostId, out _) || !_hosted) return 0;
        return network.RelayDownSinceMs is long since ? (int)Math.Min(int.MaxValue, network.NowMs - since) : 0;
    }

    public int GetCurrentRtt(int hostId, int connectionId, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return 0;
        if (connectionId != _connectionId) { error = NetworkError.WrongConnection; return 0; }
        LoopbackTransport? partner;
        lock (_gate) partner = _partner;
        // Through the relay: our round trip to it and the rival's.
        return network.RoundTripMs + 2 * (Line.OneWayDelayMs + (partner?.Line.OneWayDelayMs ?? 0));
    }

    public int GetNetworkTimestamp() => network.Now;

    public int GetRemoteDelayTimeMs(int hostId, int connectionId, int remoteTime, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return 0;
        return Math.Max(0, network.Now - remoteTime);
    }

    public IPingProbe StartPing(string address, int port)
    {
        var now = network.NowMs;
        if (Line.IsPerfect && !network.IsRelayDown) return new Probe(network, now, network.PingMs);
        // Either way the datagram may be lost, and a relay that is gone answers nothing.
        if (network.IsRelayDown || Line.Lost() || Line.Lost()) return new Probe(network, now + PingTimeoutMs, -1);
        var time = network.PingMs + 2 * Line.OneWayDelayMs;
        return new Probe(network, now + time, time);
    }

    // ---- what the relay sends, called by the network ----

    internal void RelayJoined() => FromRelay(ArrivalKind.RelayUp, uplink: true);

    internal void PartnerJoined(LoopbackTransport partner) => FromRelay(ArrivalKind.PeerJoined, partner);

    internal void PartnerLeft(LoopbackTransport? partner) => FromRelay(ArrivalKind.PeerLeft, partner, uplinkOf: partner);

    /// <summary>The relay closed this member's link: because its match ended, or because the relay is going away.</summary>
    internal void RelayClosed(bool matchEnded)
    {
        FromRelay(ArrivalKind.Closed, matchEnded: matchEnded);
        _hosted = false;
    }

    /// <summary>A message of the relay's own, after this line's delay (and, for news of the rival, the rival's line before it).</summary>
    private void FromRelay(ArrivalKind kind, LoopbackTransport? peer = null, bool matchEnded = false, NetworkError error = NetworkError.Ok,
        bool uplink = false, LoopbackTransport? uplinkOf = null)
    {
        var hop = Line.ReliableHopMs();
        if (uplink) hop += Line.ReliableHopMs();
        if (uplinkOf != null) hop += uplinkOf.Line.ReliableHopMs();
        Arrive(network.NowMs + hop, kind, peer, default, null, control: true, matchEnded: matchEnded, error: error);
    }

    private void Arrive(long due, ArrivalKind kind, LoopbackTransport? peer, QosType qos, byte[]? data, bool ordered = false, bool control = false,
        bool matchEnded = false, NetworkError error = NetworkError.Ok)
    {
        lock (_gate)
        {
            if (control) due = _lastControlDue = Math.Max(due, _lastControlDue);
            else if (ordered) due = _lastOrderedDue = Math.Max(due, _lastOrderedDue);
            var arrival = new Arrival(due, ++_arrivalOrder, kind, peer, qos, data, matchEnded, error);
            // Kept by due time, the order of sending among equals.
            var i = _arrivals.Count;
            while (i > 0 && _arrivals[i - 1].Due > due) i--;
            _arrivals.Insert(i, arrival);
        }
    }

    /// <summary>Takes in what has arrived by now, as the real transport's callbacks would. Under the gate.</summary>
    private void Pump()
    {
        var now = network.NowMs;
        // A relay that vanished without a word is noticed when its link times out.
        if (_hosted && network.RelayDownSinceMs is long since && now - since >= (_config?.DisconnectTimeoutMs ?? 0))
        {
            _hosted = false;
            _arrivals.Clear();
            Take(new Arrival(now, 0, ArrivalKind.Closed, null, default, null, false, NetworkError.Timeout));
        }
        while (_arrivals.Count > 0 && _arrivals[0].Due <= now)
        {
            var a = _arrivals[0];
            _arrivals.RemoveAt(0);
            Take(a);
        }
    }

    private void Take(in Arrival a)
    {
        switch (a.Kind)
        {
            case ArrivalKind.RelayUp:
                _relayUp = true;
                _relayEvents.Enqueue(RelayEventType.Connected);
                break;
            case ArrivalKind.PeerJoined:
                if (_partner != null) return;
                _partner = a.Peer;
                _events.Enqueue(new Pending(NetworkEventType.Connect, _connectionId, -1, null, NetworkError.Ok));
                _early.Release(_events.Enqueue);
                break;
            case ArrivalKind.PeerLeft:
                if (_partner == null || (a.Peer != null && _partner != a.Peer)) return;
                _partner = null;
                _early.Clear();
                _events.Enqueue(new Pending(NetworkEventType.Disconnect, _connectionId, -1, null, NetworkError.Ok));
                break;
            case ArrivalKind.Data:
                var e = new Pending(NetworkEventType.Data, _connectionId, ChannelOf(a.Qos), a.Data, NetworkError.Ok);
                if (_partner != null) _events.Enqueue(e);
                else if (a.Peer != null) _early.Hold(e);
                break;
            case ArrivalKind.Closed:
                _partner = null;
                _early.Clear();
                // A match that ended is the rival leaving; any other close loses our own link first.
                if (_relayUp && !a.MatchEnded) _relayEvents.Enqueue(RelayEventType.Disconnected);
                _relayUp = false;
                _events.Enqueue(new Pending(NetworkEventType.Disconnect, _connectionId, -1, null, a.Error));
                break;
        }
    }

    private int ChannelOf(QosType qos)
    {
        if (_config == null) return -1;
        for (var i = 0; i < _config.Channels.Count; i++)
            if (_config.Channels[i] == qos) return i;
        return -1;
    }

    private bool CheckHost(int hostId, out NetworkError error)
    {
        error = hostId == 0 && _config != null ? NetworkError.Ok : NetworkError.WrongHost;
        return error == NetworkError.Ok;
    }
}
