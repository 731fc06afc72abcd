using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using Pelmor.Protocol;
using Pelmor.Server.Relay;

namespace Pelmor.Load;

/// <summary>
/// The yardstick for the relay: a LiteNetLib forwarder with the relay's loop and wire, but no
/// matchmaker and no token check. Peers naming the same network id are paired and their bytes
/// forwarded on the channel they came on; like the relay, it tells each member its partner's round
/// trip once a second, so that the two send the same packets.
/// </summary>
public sealed class BareForwarder : INetEventListener
{
    private readonly ManualNetManager _net;
    private readonly Dictionary<ulong, NetPeer> _waiting = new();
    private readonly Dictionary<int, NetPeer> _partners = new();
    private ulong? _admitting;

    private BareForwarder()
    {
        // Same settings as the relay so the two differ only in what the relay checks and keeps.
        _net = new ManualNetManager(this)
        {
            AutoRecycle = true,
            UpdateTime = 5,
            ChannelsCount = RelayWire.ChannelsCount,
            DisconnectTimeout = 7000,
            IPv6Enabled = false,
        };
    }

    /// <summary>
    /// Runs until killed (the load tool kills it), or for at most <paramref name="maxSeconds"/>; with
    /// <paramref name="oneThread"/> on the relay's one-thread loop, else on the library's threads.
    /// </summary>
    public static int Run(int maxSeconds, bool oneThread)
    {
        var f = new BareForwarder();
        if (!(oneThread ? f._net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0) : f._net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0))) return 1;
        Console.WriteLine("bare forwarder started udp=" + f._net.LocalPort);
        var end = Environment.TickCount64 + maxSeconds * 1000L;
        var nextSecond = Environment.TickCount64 + 1000;
        while (Environment.TickCount64 < end)
        {
            if (oneThread) f._net.Turn();
            else
            {
                f._net.PollEvents();
                Thread.Sleep(1);
            }
            if (Environment.TickCount64 >= nextSecond)
            {
                nextSecond += 1000;
                // Every pair is held both ways: the partner of a member's partner is the member.
                foreach (var partner in f._partners.Values) RelayShard.SendRoundTrip(f._partners[partner.Id], partner);
            }
        }
        f._net.Stop();
        return 0;
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        if (RelayWire.TryReadConnectRequest(request.Data.GetRemainingBytesSpan(), out var networkId, out _, out _) != null)
        {
            request.Reject();
            return;
        }
        _admitting = networkId;
        var peer = request.Accept();
        peer.Tag ??= networkId;
        _admitting = null;
    }

    public void OnPeerConnected(NetPeer peer)
    {
        // With one thread the library tells of the connection from inside Accept.
        peer.Tag ??= _admitting;
        if (peer.Tag is not ulong networkId) return;
        if (!_waiting.Remove(networkId, out var other)) { _waiting[networkId] = peer; return; }
        _partners[peer.Id] = other;
        _partners[other.Id] = peer;
        Joined(peer);
        Joined(other);
    }

    private static void Joined(NetPeer peer)
    {
        Span<byte> msg = stackalloc byte[3];
        msg[0] = (byte)RelayControl.PeerJoined;
        BinaryPrimitives.WriteUInt16LittleEndian(msg[1..], 0);
        peer.Send(msg, RelayWire.ControlChannel, DeliveryMethod.ReliableOrdered);
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        if (channel == RelayWire.DataChannel && _partners.TryGetValue(peer.Id, out var partner))
            partner.Send(reader.GetRemainingBytesSpan(), channel, deliveryMethod);
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is ulong id && _waiting.TryGetValue(id, out var w) && w == peer) _waiting.Remove(id);
        if (_partners.Remove(peer.Id, out var partner)) _partners.Remove(partner.Id);
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}
