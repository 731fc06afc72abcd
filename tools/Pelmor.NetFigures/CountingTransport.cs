/*
 * Wraps another ITransport and passes each call straight through, so a caller can use it in place
 * of the inner transport and see the same results. Only Send adds anything: after the inner
 * transport accepts a message, it files that message under its first byte in two public arrays.
 * Those arrays are the only state kept here, and a reader takes the totals straight from them.
 * Nothing resets them, so they run for the life of the object, across Init and Shutdown too.
 */
using Pelmor.Platform.Net;

namespace Pelmor.NetFigures;

/// <summary>A transport that counts what the game hands it, per command code.</summary>
public sealed class CountingTransport(ITransport inner) : ITransport
{
    /// <summary>
    /// Indexed by a message's first byte; 256 slots cover every byte value, so Send needs no range
    /// check.
    /// </summary>
    public readonly long[] CommandsByCode = new long[256];
    public readonly long[] BytesByCode = new long[256];

    public bool IsStarted => inner.IsStarted;
    public void Init() => inner.Init();
    public void Shutdown() => inner.Shutdown();
    public int AddHost(TransportConfig config, int port) => inner.AddHost(config, port);
    public void SetAccessToken(ulong networkId, string token) => inner.SetAccessToken(networkId, token);
    public ulong SourceId => inner.SourceId;
    public int ConnectAsNetworkHost(int hostId, string relayAddress, int relayPort, ulong networkId, ushort nodeId, out NetworkError error) =>
        inner.ConnectAsNetworkHost(hostId, relayAddress, relayPort, networkId, nodeId, out error);
    public int ConnectToNetworkPeer(int hostId, string relayAddress, int relayPort, ulong networkId, ushort nodeId, out NetworkError error) =>
        inner.ConnectToNetworkPeer(hostId, relayAddress, relayPort, networkId, nodeId, out error);
    public int Connect(int hostId, string address, int port, out NetworkError error) => inner.Connect(hostId, address, port, out error);
    public bool Disconnect(int hostId, int connectionId, out NetworkError error) => inner.Disconnect(hostId, connectionId, out error);
    public RelayEventType PollRelayEvent(int hostId, out NetworkError error) => inner.PollRelayEvent(hostId, out error);
    public NetworkEventType Receive(int hostId, Span<byte> buffer, out int connectionId, out int channelId, out int receivedSize, out NetworkError error) =>
        inner.Receive(hostId, buffer, out connectionId, out channelId, out receivedSize, out error);

    /// <summary>
    /// Result and error come from the inner transport unchanged; a refused or empty message leaves
    /// the counts alone.
    /// </summary>
    public bool Send(int hostId, int connectionId, int channelId, ReadOnlySpan<byte> data, out NetworkError error)
    {
        var ok = inner.Send(hostId, connectionId, channelId, data, out error);
        if (ok && data.Length > 0)
        {
            CommandsByCode[data[0]]++;
            // The code byte is part of the length: an 8-byte message starting with 4 adds 1 to
            // CommandsByCode[4] and 8 here.
            BytesByCode[data[0]] += data.Length;
        }
        return ok;
    }

    public int GetRelaySilenceMs(int hostId) => inner.GetRelaySilenceMs(hostId);
    public int GetCurrentRtt(int hostId, int connectionId, out NetworkError error) => inner.GetCurrentRtt(hostId, connectionId, out error);
    public int GetNetworkTimestamp() => inner.GetNetworkTimestamp();
    public int GetRemoteDelayTimeMs(int hostId, int connectionId, int remoteTime, out NetworkError error) => inner.GetRemoteDelayTimeMs(hostId, connectionId, remoteTime, out error);
    /// <summary>
    /// The inner transport's own totals, not sums of BytesByCode.
    /// </summary>
    public long OutgoingUserBytes => inner.OutgoingUserBytes;
    public long OutgoingFullBytes => inner.OutgoingFullBytes;
    public IPingProbe StartPing(string address, int port) => inner.StartPing(address, port);
}
