/*
 * Drives one ITransport for tests that play a match over the relay. The constructor opens the
 * host, Connect joins a match as host or peer, and Poll moves what has arrived into the lists that
 * Has and Data search. Nothing is recorded without polling, so PollUntil polls the given devices
 * in turn on the calling thread.
 */
using Pelmor.Platform.Net;

namespace Pelmor.Tests.Server;

/// <summary>One device's transport with the two channels of a match, and everything it received.</summary>
internal sealed class TransportDevice
{
    public readonly ITransport Transport;
    public readonly byte Reliable;
    public readonly byte Sequenced;
    public readonly List<(NetworkEventType Type, int Channel, byte[] Data, NetworkError Error)> Events = new();
    public readonly List<RelayEventType> RelayEvents = new();
    /// <summary>
    /// Stays -1 until Connect is called.
    /// </summary>
    public int ConnectionId = -1;

    public TransportDevice(ITransport transport)
    {
        Transport = transport;
        transport.Init();
        var config = new TransportConfig();
        Reliable = config.AddChannel(QosType.Reliable);
        Sequenced = config.AddChannel(QosType.ReliableSequenced);
        // The other methods pass host id 0 as a literal, so the transport must not have a host
        // already.
        Assert.Equal(0, transport.AddHost(config, 0));
    }

    public void Connect(MatchInfo info, bool asHost)
    {
        // Set before connecting, so the token is in place when the connection is made.
        Transport.SetAccessToken(info.NetworkId, info.AccessToken);
        ConnectionId = asHost
            ? Transport.ConnectAsNetworkHost(0, info.Address, info.Port, info.NetworkId, info.NodeId, out var e1)
            : Transport.ConnectToNetworkPeer(0, info.Address, info.Port, info.NetworkId, info.NodeId, out e1);
        Assert.Equal(NetworkError.Ok, e1);
    }

    public void Poll()
    {
        // Takes at most one relay event per poll, while the loop below drains the network events
        // until Nothing.
        var relay = Transport.PollRelayEvent(0, out _);
        if (relay != RelayEventType.Nothing) RelayEvents.Add(relay);
        Span<byte> buffer = stackalloc byte[1024];
        while (true)
        {
            var type = Transport.Receive(0, buffer, out _, out var channel, out var size, out var error);
            if (type == NetworkEventType.Nothing) return;
            // The buffer is reused by the next Receive, so the bytes are copied out. A size above
            // 1,024 would make the slice throw.
            Events.Add((type, channel, buffer[..size].ToArray(), error));
        }
    }

    public bool Has(NetworkEventType type) => Events.Any(e => e.Type == type);
    public List<byte[]> Data(int channel) => Events.Where(e => e.Type == NetworkEventType.Data && e.Channel == channel).Select(e => e.Data).ToList();

    /// <summary>Polls the devices until the condition holds; false after 10 s.</summary>
    public static bool PollUntil(Func<bool> condition, params TransportDevice[] devices)
    {
        var end = Environment.TickCount64 + 10_000;
        while (Environment.TickCount64 < end)
        {
            foreach (var d in devices) d.Poll();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }
}
