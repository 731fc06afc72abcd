namespace Pelmor.Platform.Net;

/// <summary>A ping in flight; <see cref="Time"/> is the round trip in ms, negative when it failed.</summary>
public interface IPingProbe
{
    bool IsDone { get; }
    int Time { get; }
}

/// <summary>
/// The low-level transport through the relay: one host with its channels, a connection to the
/// rival, one event received at a time, round-trip times, network time stamps and byte counters.
/// Every call reports a <see cref="NetworkError"/>; everything runs on the main thread and
/// nothing blocks it.
/// </summary>
public interface ITransport
{
    bool IsStarted { get; }
    void Init();
    void Shutdown();

    /// <summary>Opens the host on the port (0: any free one); returns its id, or -1.</summary>
    int AddHost(TransportConfig config, int port);

    /// <summary>Registers the access token of a match before connecting through the relay.</summary>
    void SetAccessToken(ulong networkId, string token);

    /// <summary>This device's own id towards the relay.</summary>
    ulong SourceId { get; }

    /// <summary>Connects to the relay as the match's host; the rival shows up later as a connect event.</summary>
    int ConnectAsNetworkHost(int hostId, string relayAddress, int relayPort, ulong networkId, ushort nodeId, out NetworkError error);

    /// <summary>
    /// Connects to the relay as the joining member; returns the connection id its connect event will carry.
    /// The relay address may be an IP address or a host name, which is resolved off the frame;
    /// a name that does not resolve ends as a disconnect event with <see cref="NetworkError.DNSFailure"/>.
    /// </summary>
    int ConnectToNetworkPeer(int hostId, string relayAddress, int relayPort, ulong networkId, ushort nodeId, out NetworkError error);

    /// <summary>A direct connection; an offline host's connection to itself sends and receives nothing.</summary>
    int Connect(int hostId, string address, int port, out NetworkError error);

    bool Disconnect(int hostId, int connectionId, out NetworkError error);

    RelayEventType PollRelayEvent(int hostId, out NetworkError error);

    /// <summary>Takes one event; data is copied into the buffer. A message larger than the buffer is dropped with <see cref="NetworkError.MessageToolong"/>.</summary>
    NetworkEventType Receive(int hostId, Span<byte> buffer, out int connectionId, out int channelId, out int receivedSize, out NetworkError error);

    bool Send(int hostId, int connectionId, int channelId, ReadOnlySpan<byte> data, out NetworkError error);

    /// <summary>
    /// Milliseconds since anything last came from the relay (it speaks at least once a second
    /// while a match is paired); 0 with no relay link. Tells a rival gone quiet from a relay gone.
    /// </summary>
    int GetRelaySilenceMs(int hostId);

    /// <summary>The round trip to the rival in ms.</summary>
    int GetCurrentRtt(int hostId, int connectionId, out NetworkError error);

    /// <summary>A millisecond clock both members share (the relay's), for stamping commands.</summary>
    int GetNetworkTimestamp();

    /// <summary>How long ago (ms) the rival took the stamp <paramref name="remoteTime"/> of <see cref="GetNetworkTimestamp"/>.</summary>
    int GetRemoteDelayTimeMs(int hostId, int connectionId, int remoteTime, out NetworkError error);

    /// <summary>Bytes the game handed to Send, and bytes that went on the wire (headers, acks and resends included).</summary>
    long OutgoingUserBytes { get; }
    long OutgoingFullBytes { get; }

    IPingProbe StartPing(string address, int port);
}
