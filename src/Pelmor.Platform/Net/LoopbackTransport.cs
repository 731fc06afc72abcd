namespace Pelmor.Platform.Net;

/// <summary>A transport over a <see cref="LoopbackNetwork"/>: events are delivered in memory, in order, at the receiver's next poll.</summary>
public sealed class LoopbackTransport(LoopbackNetwork network) : ITransport
{
    private readonly record struct Pending(NetworkEventType Type, int ConnectionId, int ChannelId, byte[]? Data, NetworkError Error);

    private sealed class Probe(int time) : IPingProbe
    {
        public bool IsDone => true;
        public int Time { get; } = time;
    }

    private readonly Queue<Pending> _events = new();
    private readonly Queue<RelayEventType> _relayEvents = new();
    private readonly Dictionary<ulong, string> _tokens = new();
    private readonly object _gate = new();
    private TransportConfig? _config;
    private LoopbackTransport? _partner;
    private int _connectionId = -1;
    private int _loopbackConnectionId = -1;
    private int _nextConnectionId;
    private bool _hosted;

    public bool IsStarted { get; private set; }
    public ulong SourceId { get; } = (ulong)Random.Shared.NextInt64();
    public long OutgoingUserBytes { get; private set; }
    public long OutgoingFullBytes { get; private set; }

    /// <summary>The channel type each received data event came on, for tests.</summary>
    public IReadOnlyList<QosType> Channels => _config?.Channels ?? [];

    public void Init() => IsStarted = true;

    public void Shutdown()
    {
        if (_hosted) network.Disconnect(this);
        lock (_gate)
        {
            _events.Clear();
            _relayEvents.Clear();
            _partner = null;
        }
        _config = null;
        _hosted = false;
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
        if (result != NetworkError.Ok)
        {
            // Like the relay: a refused request ends as a disconnect event carrying the reason.
            lock (_gate) _events.Enqueue(new Pending(NetworkEventType.Disconnect, _connectionId, -1, null, result));
        }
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
        lock (_gate) return _relayEvents.Count > 0 ? _relayEvents.Dequeue() : RelayEventType.Nothing;
    }

    public NetworkEventType Receive(int hostId, Span<byte> buffer, out int connectionId, out int channelId, out int receivedSize, out NetworkError error)
    {
        connectionId = -1; channelId = -1; receivedSize = 0;
        if (!CheckHost(hostId, out error)) return NetworkEventType.Nothing;
        Pending e;
        lock (_gate)
        {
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
        partner.Deliver(_config.Channels[channelId], data.ToArray());
        return true;
    }

    private void Deliver(QosType qos, byte[] data)
    {
        lock (_gate)
        {
            var channel = -1;
            if (_config != null)
                for (var i = 0; i < _config.Channels.Count; i++)
                    if (_config.Channels[i] == qos) { channel = i; break; }
            _events.Enqueue(new Pending(NetworkEventType.Data, _connectionId, channel, data, NetworkError.Ok));
        }
    }

    public int GetCurrentRtt(int hostId, int connectionId, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return 0;
        if (connectionId != _connectionId) { error = NetworkError.WrongConnection; return 0; }
        return network.RoundTripMs;
    }

    public int GetNetworkTimestamp() => network.Now;

    public int GetRemoteDelayTimeMs(int hostId, int connectionId, int remoteTime, out NetworkError error)
    {
        if (!CheckHost(hostId, out error)) return 0;
        return Math.Max(0, network.Now - remoteTime);
    }

    public IPingProbe StartPing(string address, int port) => new Probe(network.PingMs);

    // Called by the network.

    internal void RelayJoined()
    {
        lock (_gate) _relayEvents.Enqueue(RelayEventType.Connected);
    }

    internal void PartnerJoined(LoopbackTransport partner)
    {
        lock (_gate)
        {
            _partner = partner;
            _events.Enqueue(new Pending(NetworkEventType.Connect, _connectionId, -1, null, NetworkError.Ok));
        }
    }

    internal void PartnerLeft(LoopbackTransport? partner)
    {
        lock (_gate)
        {
            if (_partner == null || (partner != null && _partner != partner)) return;
            _partner = null;
            _events.Enqueue(new Pending(NetworkEventType.Disconnect, _connectionId, -1, null, NetworkError.Ok));
        }
    }

    internal void RelayLost()
    {
        lock (_gate)
        {
            _partner = null;
            _relayEvents.Enqueue(RelayEventType.Disconnected);
            _events.Enqueue(new Pending(NetworkEventType.Disconnect, _connectionId, -1, null, NetworkError.Ok));
        }
        _hosted = false;
    }

    private bool CheckHost(int hostId, out NetworkError error)
    {
        error = hostId == 0 && _config != null ? NetworkError.Ok : NetworkError.WrongHost;
        return error == NetworkError.Ok;
    }
}
