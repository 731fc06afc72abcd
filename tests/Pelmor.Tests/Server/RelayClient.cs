/*
 * Wraps one transport as one seat of a match and turns its events into flags and a list that a
 * test can check. The constructor starts to connect without waiting; the result shows only through
 * later calls to Poll, so tests normally drive several clients together with PollUntil.
 */
using Pelmor.Platform.Net;

namespace Pelmor.Tests.Server;

/// <summary>One member's transport on one match, for tests that need several at once: what its relay did, and what it received.</summary>
public sealed class RelayClient : IDisposable
{
    private readonly ITransport _t = new LiteNetTransport();
    private readonly byte _channel;
    private int _connection;
    public bool RelayUp, Connected, Disconnected;
    public readonly List<byte[]> Received = new();

    public RelayClient(string address, int port, ulong networkId, ushort nodeId, string token, bool asHost)
    {
        _t.Init();
        var config = new TransportConfig();
        // Send uses this first channel; the second is added to the configuration but no data is
        // sent on it here.
        _channel = config.AddChannel(QosType.Reliable);
        config.AddChannel(QosType.ReliableSequenced);
        _t.AddHost(config, 0);
        _t.SetAccessToken(networkId, token);
        _connection = asHost
            ? _t.ConnectAsNetworkHost(0, address, port, networkId, nodeId, out _)
            : _t.ConnectToNetworkPeer(0, address, port, networkId, nodeId, out _);
    }

    public RelayClient(MatchInfo info, bool asHost) : this(info.Address, info.Port, info.NetworkId, info.NodeId, info.AccessToken, asHost) { }

    public void Poll()
    {
        // Takes at most one relay event per call, while the loop below empties the queue of
        // network events.
        if (_t.PollRelayEvent(0, out _) == RelayEventType.Connected) RelayUp = true;
        Span<byte> buffer = stackalloc byte[1024];
        while (true)
        {
            var type = _t.Receive(0, buffer, out var conn, out _, out var size, out _);
            if (type == NetworkEventType.Nothing) return;
            // From here on Send uses the connection id that came with the event, not the one the
            // constructor got.
            if (type == NetworkEventType.Connect) { Connected = true; _connection = conn; }
            if (type == NetworkEventType.Disconnect) Disconnected = true;
            // Copied, because the next Receive writes into the same stack buffer.
            if (type == NetworkEventType.Data) Received.Add(buffer[..size].ToArray());
        }
    }

    public void Send(byte[] data) => Assert.True(_t.Send(0, _connection, _channel, data, out _));

    /// <summary>
    /// Polls the clients in turn on the calling thread, so each one that has to make progress must
    /// be passed in. Gives up after 10 seconds with false, which the caller asserts on.
    /// </summary>
    public static bool PollUntil(Func<bool> done, params RelayClient[] clients)
    {
        var end = Environment.TickCount64 + 10_000;
        while (Environment.TickCount64 < end)
        {
            foreach (var c in clients) c.Poll();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    public void Dispose() => _t.Shutdown();
}
