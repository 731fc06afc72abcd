/*
 * Plays whole matches between two devices and checks what passes between them and how a match
 * ends. Most tests take their seats from MatchOnServer, connect both devices and wait until each
 * has seen the other before doing anything else. Two kinds of events must be kept apart: network
 * events tell a member about its rival, while relay events tell it about its own link to the
 * relay. The tests on endings rest on this difference, since a rival who leaves and a relay that
 * stops both bring a network disconnect.
 */
using System.Buffers.Binary;
using Pelmor.Platform.Net;
using Pelmor.Protocol;
using Pelmor.Server.Hosting;
using static Pelmor.Tests.Server.TransportDevice;

namespace Pelmor.Tests.Server;

public class RelayTests
{
    /// <summary>
    /// Creates the match by default and is also the user who destroys it in a later test, so both
    /// must use the same value.
    /// </summary>
    private const string HostUid = "host";

    /// <summary>
    /// Makes a match for two and fills both seats through the matchmaker; nobody is connected to
    /// the relay yet. Other test classes use it too, and give another hostUid when they need a
    /// second match beside the first.
    /// </summary>
    internal static async Task<(MatchInfo Host, MatchInfo Guest)> MatchOnServer(Pelmor.Server.Hosting.PelmorServer server, string hostUid = HostUid)
    {
        var (_, host) = await server.Matchmaker.CreateAsync(hostUid, "plm1", 2, true, null, 0, 0);
        // The network id in the guest's name gives each match a guest of its own, so guests of
        // matches made side by side are not the same user.
        var (_, guest) = await server.Matchmaker.JoinAsync("guest-" + host!.NetworkId, host.NetworkId, null, 0);
        return (new MatchInfo(host.Address, host.Port, host.NetworkId, host.NodeId, host.AccessToken),
                new MatchInfo(guest!.Address, guest.Port, guest.NetworkId, guest.NodeId, guest.AccessToken));
    }

    private static (MatchInfo Host, MatchInfo Guest) MatchOnLoopback(LoopbackNetwork network)
    {
        // The second argument runs each callback on the spot, so host is already set when
        // CreateMatch returns and the next call can use its network id.
        var mm = new LoopbackMatchmaker(network, a => a());
        MatchInfo? host = null, guest = null;
        mm.CreateMatch("plm1", 2, true, "", "", "", 0, 0, (_, _, m) => host = m);
        mm.JoinMatch(host!.NetworkId, "", "", "", 0, 0, (_, _, m) => guest = m);
        return (host, guest!);
    }

    [Theory]
    [InlineData("relay on the library's threads")]
    [InlineData("relay on one thread")]
    [InlineData("loopback")]
    public async Task TwoMembersExchangeBytesOnBothChannels(string kind)
    {
        var relay = kind.StartsWith("relay", StringComparison.Ordinal);
        // For loopback the server is null, which await using accepts and then disposes nothing.
        await using var server = relay ? await TestServer.StartAsync(configure: o => o.RelayOneThread = kind.EndsWith("one thread", StringComparison.Ordinal)) : null;
        var network = new LoopbackNetwork();
        // Both loopback transports must share the network on which the match was made, or they
        // could not find each other.
        ITransport NewTransport() => relay ? new LiteNetTransport() : new LoopbackTransport(network);
        var (hostInfo, guestInfo) = server != null ? await MatchOnServer(server.Server) : MatchOnLoopback(network);
        var host = new TransportDevice(NewTransport());
        var guest = new TransportDevice(NewTransport());
        try
        {
            host.Connect(hostInfo, asHost: true);
            // The host goes first and alone, so the next line can tell the link to the relay from
            // the presence of a rival.
            Assert.True(PollUntil(() => host.RelayEvents.Contains(RelayEventType.Connected), host));
            Assert.False(host.Has(NetworkEventType.Connect)); // alone in the match: no rival yet
            guest.Connect(guestInfo, asHost: false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));

            var sent = new List<byte[]>();
            for (var i = 0; i < 40; i++)
            {
                var cmd = new byte[8];
                cmd[0] = 4; // a pass command
                // The number makes each command unique, so the comparison below also proves the
                // order.
                BinaryPrimitives.WriteInt32LittleEndian(cmd.AsSpan(4), i);
                sent.Add(cmd);
                Assert.True(host.Transport.Send(0, host.ConnectionId, host.Sequenced, cmd, out var e));
                Assert.Equal(NetworkError.Ok, e);
            }
            Assert.True(host.Transport.Send(0, host.ConnectionId, host.Reliable, [11], out _));
            Assert.True(guest.Transport.Send(0, guest.ConnectionId, guest.Reliable, [12, 7], out _));
            // Waits for the exact counts on both channels and in both directions before any
            // content is compared.
            Assert.True(PollUntil(() => guest.Data(guest.Sequenced).Count == 40 && guest.Data(guest.Reliable).Count == 1 && host.Data(host.Reliable).Count == 1, host, guest));

            Assert.Equal(sent, guest.Data(guest.Sequenced)); // all of them, in order
            Assert.Equal([11], guest.Data(guest.Reliable)[0]);
            Assert.Equal([12, 7], host.Data(host.Reliable)[0]);
            // Only the payload counts: 40 commands of 8 bytes and one reliable byte make 321. The
            // full count below must be larger, because it includes what the transport adds.
            Assert.Equal(40 * 8 + 1, host.Transport.OutgoingUserBytes);
            Assert.True(host.Transport.OutgoingFullBytes > host.Transport.OutgoingUserBytes);

            Assert.True(host.Transport.GetCurrentRtt(0, host.ConnectionId, out var rttError) >= 0);
            Assert.Equal(NetworkError.Ok, rttError);
            var stamp = host.Transport.GetNetworkTimestamp();
            // The host's time stamp is read by the guest, as if it had come with a message. Both
            // run in one process, so the delay must be small and not negative.
            Assert.InRange(guest.Transport.GetRemoteDelayTimeMs(0, guest.ConnectionId, stamp, out _), 0, 1000);
            // Channel 9 is not one the connection knows, so the send fails on the client with an
            // error and nothing goes out.
            Assert.False(guest.Transport.Send(0, guest.ConnectionId, 9, [1], out var channelError));
            Assert.Equal(NetworkError.WrongChannel, channelError);

            // The ping takes an address and a port, not a connection id, and completes while the
            // host is polled.
            var ping = host.Transport.StartPing(hostInfo.Address, hostInfo.Port);
            Assert.True(PollUntil(() => ping.IsDone, host));
            Assert.True(ping.Time >= 0);
        }
        finally
        {
            host.Transport.Shutdown();
            guest.Transport.Shutdown();
        }
    }

    /// <summary>The match's member count once it has come to <paramref name="expected"/>, or what it is after 10 s.</summary>
    private static async Task<int> MemberCountOnceSettled(PelmorServer server, ulong networkId, int expected)
    {
        // The count changes some time after a link closes, so it is asked for again every 10 ms.
        // Returning the last value instead of throwing lets the caller's assertion show both the
        // expected and the actual count.
        var end = Environment.TickCount64 + 10_000;
        int count;
        while ((count = await server.Matchmaker.MemberCountAsync(networkId)) != expected && Environment.TickCount64 < end) await Task.Delay(10);
        return count;
    }

    [Fact]
    public async Task AMatchEndsWhenItsMembersLeave()
    {
        await using var server = await TestServer.StartAsync();
        var (hostInfo, guestInfo) = await MatchOnServer(server.Server);
        var host = new TransportDevice(new LiteNetTransport());
        var guest = new TransportDevice(new LiteNetTransport());
        try
        {
            host.Connect(hostInfo, true);
            guest.Connect(guestInfo, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));

            // Shutting down the transport is how a member leaves here. From now on only the host
            // is polled.
            guest.Transport.Shutdown();
            // The rival is gone but the host's own link to the relay stays up.
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Disconnect), host));
            // This is what sets a rival's leaving apart from the loss of the host's own link.
            Assert.DoesNotContain(RelayEventType.Disconnected, host.RelayEvents);
            // The relay tells the host at once and the match's grain on its own way: the seat is
            // given back there a moment later.
            Assert.Equal(1, await MemberCountOnceSettled(server.Server, hostInfo.NetworkId, 1));

            // With the last member gone the match itself must end: the count falls to 0 and the
            // server logs the end under this network id.
            host.Transport.Shutdown();
            Assert.Equal(0, await MemberCountOnceSettled(server.Server, hostInfo.NetworkId, 0));
            Assert.Contains(server.Log.Lines, l => l.Contains("match ended network=" + hostInfo.NetworkId));
        }
        finally
        {
            // A transport may already have been shut down in the test body, so Shutdown has to
            // bear a second call.
            host.Transport.Shutdown();
            guest.Transport.Shutdown();
        }
    }

    [Fact]
    public async Task DestroyingAMatchDisconnectsItsMembers()
    {
        await using var server = await TestServer.StartAsync();
        var (hostInfo, guestInfo) = await MatchOnServer(server.Server);
        var host = new TransportDevice(new LiteNetTransport());
        var guest = new TransportDevice(new LiteNetTransport());
        try
        {
            host.Connect(hostInfo, true);
            guest.Connect(guestInfo, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));
            // The first argument is the user who created the match; MatchOnServer used the same
            // HostUid.
            Assert.Equal(Pelmor.Server.Matchmaking.MatchOutcome.Ok, await server.Server.Matchmaker.DestroyAsync(HostUid, hostInfo.NetworkId, 0));
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Disconnect) && guest.Has(NetworkEventType.Disconnect), host, guest));
            // The relay says why it closed the links: the match ended, which is the rival leaving, not the relay going away.
            Assert.DoesNotContain(RelayEventType.Disconnected, host.RelayEvents);
            Assert.DoesNotContain(RelayEventType.Disconnected, guest.RelayEvents);
        }
        finally
        {
            host.Transport.Shutdown();
            guest.Transport.Shutdown();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task StoppingRelayClosesBothLinksAsGoingAway(bool oneThread)
    {
        await using var server = await TestServer.StartAsync(configure: o => o.RelayOneThread = oneThread);
        var (hostInfo, guestInfo) = await MatchOnServer(server.Server);
        var host = new TransportDevice(new LiteNetTransport());
        var guest = new TransportDevice(new LiteNetTransport());
        try
        {
            host.Connect(hostInfo, true);
            guest.Connect(guestInfo, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));
            // Stops the relay alone, in both threading modes, while the rest of the server still
            // runs.
            server.Server.Relay.Dispose();
            // Each member's own link goes first: neither may take this for a rival who left.
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Disconnect) && guest.Has(NetworkEventType.Disconnect), host, guest));
            // The opposite of the two tests above: here the relay event must be there for both
            // members, because their own links were closed.
            Assert.Contains(RelayEventType.Disconnected, host.RelayEvents);
            Assert.Contains(RelayEventType.Disconnected, guest.RelayEvents);
        }
        finally
        {
            host.Transport.Shutdown();
            guest.Transport.Shutdown();
        }
    }

    [Fact]
    public async Task RelayGivenByHostNameIsResolvedAndReached()
    {
        await using var server = await TestServer.StartAsync();
        var (hostInfo, guestInfo) = await MatchOnServer(server.Server);
        var host = new TransportDevice(new LiteNetTransport());
        var guest = new TransportDevice(new LiteNetTransport());
        try
        {
            // Only the address is replaced; port, ids and token stay valid, so a failure would
            // point to resolving the name.
            host.Connect(hostInfo with { Address = "localhost" }, true);
            guest.Connect(guestInfo with { Address = "localhost" }, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));
            Assert.True(host.Transport.Send(0, host.ConnectionId, host.Sequenced, [4, 1, 2], out var error), error.ToString());
            // Only the guest is polled: what the host sent must go out without another poll on its
            // side.
            Assert.True(PollUntil(() => guest.Data(guest.Sequenced).Count == 1, guest));
            // The ping to the relay goes to the address the name resolved to.
            var ping = guest.Transport.StartPing("localhost", server.Server.RelayPort);
            Assert.True(PollUntil(() => ping.IsDone, guest));
            Assert.True(ping.Time >= 0);
        }
        finally
        {
            host.Transport.Shutdown();
            guest.Transport.Shutdown();
        }
    }

    [Fact]
    public void RelayHostNameThatDoesNotResolveEndsAsADisconnect()
    {
        // Needs no server, since the attempt ends before any relay is contacted.
        var device = new TransportDevice(new LiteNetTransport());
        try
        {
            // The .invalid domain is reserved and does not resolve. Connect itself does not report
            // this; the failure comes later as an event, as for a refused connection.
            device.Connect(new MatchInfo("no-such-relay.invalid", 24381, 1, 1, "token"), false);
            Assert.True(PollUntil(() => device.Has(NetworkEventType.Disconnect), device));
            // Single also fails if the one attempt was reported as more than one disconnect.
            Assert.Equal(NetworkError.DNSFailure, device.Events.Single(e => e.Type == NetworkEventType.Disconnect).Error);
        }
        finally
        {
            device.Transport.Shutdown();
        }
    }
}
