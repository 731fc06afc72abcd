/*
 * Measures what a fixed-rate snapshot stream costs on the wire, as the yardstick for the command
 * traffic. Run opens both members of one match, waits until both have connected, sends for the
 * given time and then keeps polling for a moment. Both members share one thread and one receive
 * buffer, and Run blocks that thread until it is done, so the caller gives it a task of its own.
 * The positions are random numbers, since the result is taken from the transports' outgoing
 * counters alone.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Pelmor.Platform.Net;

namespace Pelmor.NetFigures;

/// <summary>
/// The scheme the commands replace: each side sends, 20 times a second, a snapshot of the eight
/// players and the ball (positions as 16-bit layout units, the tick, a code byte: 41 bytes)
/// over the same transport and relay, on the sequenced channel.
/// </summary>
public static class SnapshotRun
{
    public const int Entities = 9;
    /// <summary>
    /// One code byte, four for the tick and two 16-bit coordinates for each entity: 1 + 4 + 9 * 4 =
    /// 41.
    /// </summary>
    public const int SnapshotBytes = 1 + 4 + Entities * 4;
    public const int Hz = 20;

    public sealed record Side(long UserBytes, long FullBytes, long Snapshots);

    public static (Side host, Side guest) Run(MatchInfo created, MatchInfo joined, double seconds)
    {
        var host = Open(created, asHost: true);
        var guest = Open(joined, asHost: false);
        try
        {
            var buffer = new byte[1024];
            var clock = Stopwatch.StartNew();
            // Both members on the relay before the clock starts.
            var connected = 0;
            // Polls both sides in turn until two Connect events have come in; ten seconds without
            // them ends the run with an exception.
            while (connected < 2 && clock.Elapsed.TotalSeconds < 10)
            {
                foreach (var t in new[] { host, guest })
                {
                    t.PollRelayEvent(0, out _);
                    if (t.Receive(0, buffer, out _, out _, out _, out _) == NetworkEventType.Connect) connected++;
                }
                Thread.Sleep(1);
            }
            if (connected < 2) throw new InvalidOperationException("snapshot pair did not connect");

            clock.Restart();
            long ticks = 0, sent = 0;
            Span<byte> snapshot = stackalloc byte[SnapshotBytes];
            var random = new Random(5);
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                // Tick n is due at n / 20 s: tick 0 at once, tick 3 at 0.15 s. A late pass sends
                // one tick, and the passes after it catch up, as ticks counts what was sent and
                // not the time.
                if (clock.Elapsed.TotalSeconds * Hz >= ticks)
                {
                    foreach (var t in new[] { host, guest })
                    {
                        snapshot[0] = 200;
                        BinaryPrimitives.WriteInt32LittleEndian(snapshot[1..], (int)ticks);
                        for (var e = 0; e < Entities; e++)
                        {
                            // Entity e starts at byte 5 + 4e, after the code and the tick; the
                            // last one, e = 8, fills bytes 37 to 40 and so ends the snapshot
                            // exactly.
                            BinaryPrimitives.WriteInt16LittleEndian(snapshot[(5 + e * 4)..], (short)random.Next(1080));
                            BinaryPrimitives.WriteInt16LittleEndian(snapshot[(7 + e * 4)..], (short)random.Next(1920));
                        }
                        // Open adds the sequenced channel second, so its index is 1. The count
                        // covers both sides and takes in accepted sends alone.
                        if (t.Send(0, 1, 1, snapshot, out _)) sent++;
                    }
                    ticks++;
                }
                foreach (var t in new[] { host, guest })
                {
                    t.PollRelayEvent(0, out _);
                    // Empties the event queue on each pass; what arrives is dropped.
                    while (t.Receive(0, buffer, out _, out _, out _, out _) != NetworkEventType.Nothing) { }
                }
                Thread.Sleep(2);
            }
            // The same moment for the last acknowledgements as the match peers get.
            var tail = Stopwatch.StartNew();
            while (tail.Elapsed.TotalSeconds < 1.5)
            {
                foreach (var t in new[] { host, guest })
                {
                    t.PollRelayEvent(0, out _);
                    while (t.Receive(0, buffer, out _, out _, out _, out _) != NetworkEventType.Nothing) { }
                }
                Thread.Sleep(2);
            }
            // Read before the finally block shuts the transports down. Half of the shared count
            // goes to each side: 90 s give 1800 ticks and, when every send is accepted, 3600
            // sends, so 1800 a side.
            return (new Side(host.OutgoingUserBytes, host.OutgoingFullBytes, sent / 2), new Side(guest.OutgoingUserBytes, guest.OutgoingFullBytes, sent / 2));
        }
        finally
        {
            host.Shutdown();
            guest.Shutdown();
        }
    }

    private static LiteNetTransport Open(MatchInfo m, bool asHost)
    {
        var t = new LiteNetTransport();
        t.Init();
        var config = new TransportConfig { DisconnectTimeoutMs = 7000, MaxConnections = 1 };
        config.AddChannel(QosType.Reliable);
        config.AddChannel(QosType.ReliableSequenced);
        // The later calls address the host as 0, so another id is refused here.
        if (t.AddHost(config, 0) != 0) throw new InvalidOperationException("no transport host");
        t.SetAccessToken(m.NetworkId, m.AccessToken);
        // The access token has to be set before either call, which join the same network as its
        // host or as a peer.
        if (asHost) t.ConnectAsNetworkHost(0, m.Address, m.Port, m.NetworkId, m.NodeId, out _);
        else t.ConnectToNetworkPeer(0, m.Address, m.Port, m.NetworkId, m.NodeId, out _);
        return t;
    }
}
