using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using Pelmor.Load;
using Pelmor.Platform.Net;
using Pelmor.Protocol;
using Pelmor.Server.Hosting;
using Pelmor.Server.Tokens;

namespace Pelmor.Tests.Server;

public class RelayTests
{
    /// <summary>One device's transport with the two channels of a match, and everything it received.</summary>
    private sealed class Device
    {
        public readonly ITransport Transport;
        public readonly byte Reliable;
        public readonly byte Sequenced;
        public readonly List<(NetworkEventType Type, int Channel, byte[] Data, NetworkError Error)> Events = new();
        public readonly List<RelayEventType> RelayEvents = new();
        public int ConnectionId = -1;

        public Device(ITransport transport)
        {
            Transport = transport;
            transport.Init();
            var config = new TransportConfig();
            Reliable = config.AddChannel(QosType.Reliable);
            Sequenced = config.AddChannel(QosType.ReliableSequenced);
            Assert.Equal(0, transport.AddHost(config, 0));
        }

        public void Connect(MatchInfo info, bool asHost)
        {
            Transport.SetAccessToken(info.NetworkId, info.AccessToken);
            ConnectionId = asHost
                ? Transport.ConnectAsNetworkHost(0, info.Address, info.Port, info.NetworkId, info.NodeId, out var e1)
                : Transport.ConnectToNetworkPeer(0, info.Address, info.Port, info.NetworkId, info.NodeId, out e1);
            Assert.Equal(NetworkError.Ok, e1);
        }

        public void Poll()
        {
            var relay = Transport.PollRelayEvent(0, out _);
            if (relay != RelayEventType.Nothing) RelayEvents.Add(relay);
            Span<byte> buffer = stackalloc byte[1024];
            while (true)
            {
                var type = Transport.Receive(0, buffer, out _, out var channel, out var size, out var error);
                if (type == NetworkEventType.Nothing) return;
                Events.Add((type, channel, buffer[..size].ToArray(), error));
            }
        }

        public bool Has(NetworkEventType type) => Events.Any(e => e.Type == type);
        public List<byte[]> Data(int channel) => Events.Where(e => e.Type == NetworkEventType.Data && e.Channel == channel).Select(e => e.Data).ToList();
    }

    private static bool PollUntil(Func<bool> condition, params Device[] devices)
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

    private const string HostUid = "host";

    internal static async Task<(MatchInfo Host, MatchInfo Guest)> MatchOnServer(Pelmor.Server.Hosting.PelmorServer server, string hostUid = HostUid)
    {
        var (_, host) = await server.Matchmaker.CreateAsync(hostUid, "plm1", 2, true, null, 0, 0);
        var (_, guest) = await server.Matchmaker.JoinAsync("guest-" + host!.NetworkId, host.NetworkId, null, 0);
        return (new MatchInfo(host.Address, host.Port, host.NetworkId, host.NodeId, host.AccessToken),
                new MatchInfo(guest!.Address, guest.Port, guest.NetworkId, guest.NodeId, guest.AccessToken));
    }

    private static (MatchInfo Host, MatchInfo Guest) MatchOnLoopback(LoopbackNetwork network)
    {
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
        await using var server = relay ? await TestServer.StartAsync(configure: o => o.RelayOneThread = kind.EndsWith("one thread", StringComparison.Ordinal)) : null;
        var network = new LoopbackNetwork();
        ITransport NewTransport() => relay ? new LiteNetTransport() : new LoopbackTransport(network);
        var (hostInfo, guestInfo) = server != null ? await MatchOnServer(server.Server) : MatchOnLoopback(network);
        var host = new Device(NewTransport());
        var guest = new Device(NewTransport());
        try
        {
            host.Connect(hostInfo, asHost: true);
            Assert.True(PollUntil(() => host.RelayEvents.Contains(RelayEventType.Connected), host));
            Assert.False(host.Has(NetworkEventType.Connect)); // alone in the match: no rival yet
            guest.Connect(guestInfo, asHost: false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));

            var sent = new List<byte[]>();
            for (var i = 0; i < 40; i++)
            {
                var cmd = new byte[8];
                cmd[0] = 4; // a pass command
                BinaryPrimitives.WriteInt32LittleEndian(cmd.AsSpan(4), i);
                sent.Add(cmd);
                Assert.True(host.Transport.Send(0, host.ConnectionId, host.Sequenced, cmd, out var e));
                Assert.Equal(NetworkError.Ok, e);
            }
            Assert.True(host.Transport.Send(0, host.ConnectionId, host.Reliable, [11], out _));
            Assert.True(guest.Transport.Send(0, guest.ConnectionId, guest.Reliable, [12, 7], out _));
            Assert.True(PollUntil(() => guest.Data(guest.Sequenced).Count == 40 && guest.Data(guest.Reliable).Count == 1 && host.Data(host.Reliable).Count == 1, host, guest));

            Assert.Equal(sent, guest.Data(guest.Sequenced)); // all of them, in order
            Assert.Equal([11], guest.Data(guest.Reliable)[0]);
            Assert.Equal([12, 7], host.Data(host.Reliable)[0]);
            Assert.Equal(40 * 8 + 1, host.Transport.OutgoingUserBytes);
            Assert.True(host.Transport.OutgoingFullBytes > host.Transport.OutgoingUserBytes);

            Assert.True(host.Transport.GetCurrentRtt(0, host.ConnectionId, out var rttError) >= 0);
            Assert.Equal(NetworkError.Ok, rttError);
            var stamp = host.Transport.GetNetworkTimestamp();
            Assert.InRange(guest.Transport.GetRemoteDelayTimeMs(0, guest.ConnectionId, stamp, out _), 0, 1000);
            Assert.False(guest.Transport.Send(0, guest.ConnectionId, 9, [1], out var channelError));
            Assert.Equal(NetworkError.WrongChannel, channelError);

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

    /// <summary>Every kind of bad token gets the same answer on the wire; the server's log tells them apart.</summary>
    [Theory]
    [InlineData("garbled token", "Malformed")]
    [InlineData("signed with another key", "BadSignature")]
    [InlineData("expired", "Expired")]
    [InlineData("for another match", "OtherSeat")]
    [InlineData("the other node's id", "OtherSeat")]
    [InlineData("for another relay", "OtherRelay")]
    public async Task AConnectionWithoutAValidTokenIsRefused(string what, string reason)
    {
        await using var server = await TestServer.StartAsync();
        var (hostInfo, guestInfo) = await MatchOnServer(server.Server);
        var (_, otherGuest) = await MatchOnServer(server.Server, "other host");
        var host = new Device(new LiteNetTransport());
        var intruder = new Device(new LiteNetTransport());
        try
        {
            host.Connect(hostInfo, asHost: true);
            var signer = server.Server.Signer;
            Assert.Equal(TokenCheck.Ok, signer.Verify(guestInfo.AccessToken, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), out var claims));
            var forged = what switch
            {
                "garbled token" => guestInfo with { AccessToken = "x" + guestInfo.AccessToken[1..^1] },
                "signed with another key" => guestInfo with { AccessToken = new AccessTokenSigner(new byte[32]).Sign(claims) },
                "expired" => guestInfo with { AccessToken = signer.Sign(claims with { ExpiresAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 1 }) },
                "for another match" => guestInfo with { AccessToken = otherGuest.AccessToken },
                "for another relay" => guestInfo with { AccessToken = signer.Sign(claims with { RelayId = claims.RelayId + 1 }) },
                _ => guestInfo with { NodeId = hostInfo.NodeId == 1 ? (ushort)3 : (ushort)1 },
            };
            intruder.Connect(forged, asHost: false);
            Assert.True(PollUntil(() => intruder.Has(NetworkEventType.Disconnect), host, intruder));
            Assert.Equal(NetworkError.WrongConnection, intruder.Events.Single(e => e.Type == NetworkEventType.Disconnect).Error);
            Assert.DoesNotContain(RelayEventType.Connected, intruder.RelayEvents);
            Assert.False(intruder.Transport.Send(0, intruder.ConnectionId, intruder.Reliable, [1], out var e));
            Assert.Equal(NetworkError.WrongConnection, e);
            Assert.False(host.Has(NetworkEventType.Connect));
            // Counted by reason, and written with the others of the period. A slow answer lets the
            // client send its request again: that is still one refused attempt.
            var refused = server.Server.Relay.Refusals.Total;
            Assert.Equal(1, refused);
            server.Server.Relay.Refusals.Report();
            Assert.Contains(server.Log.Lines, l => l.Contains("relay refused " + refused + " in the last") && l.EndsWith(": " + reason + "=" + refused, StringComparison.Ordinal));
            // The real guest still gets in with its own token.
            var guest = new Device(new LiteNetTransport());
            guest.Connect(guestInfo, asHost: false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));
            guest.Transport.Shutdown();
        }
        finally
        {
            host.Transport.Shutdown();
            intruder.Transport.Shutdown();
        }
    }

    [Fact]
    public async Task PeersOutsideAMatchCannotInjectIntoIt()
    {
        await using var server = await TestServer.StartAsync();
        var (hostInfo, guestInfo) = await MatchOnServer(server.Server);
        var (otherHostInfo, otherGuestInfo) = await MatchOnServer(server.Server, "other host");
        var host = new Device(new LiteNetTransport());
        var guest = new Device(new LiteNetTransport());
        var otherHost = new Device(new LiteNetTransport());
        var otherGuest = new Device(new LiteNetTransport());
        var listener = new EventBasedNetListener();
        var rejections = new List<DisconnectReason>();
        listener.PeerDisconnectedEvent += (_, info) => rejections.Add(info.Reason);
        // One manager per request: LiteNetLib keeps one connection per remote address.
        var raw = new NetManager(listener) { ChannelsCount = RelayWire.ChannelsCount };
        var raw2 = new NetManager(listener) { ChannelsCount = RelayWire.ChannelsCount };
        raw.Start();
        raw2.Start();
        try
        {
            host.Connect(hostInfo, true);
            guest.Connect(guestInfo, false);
            otherHost.Connect(otherHostInfo, true);
            otherGuest.Connect(otherGuestInfo, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect)
                                        && otherHost.Has(NetworkEventType.Connect) && otherGuest.Has(NetworkEventType.Connect),
                host, guest, otherHost, otherGuest));

            // A member of another match talks only to its own partner.
            for (var i = 0; i < 20; i++) otherHost.Transport.Send(0, otherHost.ConnectionId, otherHost.Sequenced, [66, (byte)i], out _);
            // A stolen seat: the host's own token while the host is connected; and a request that is not one at all.
            raw.Connect(new IPEndPoint(IPAddress.Loopback, server.Server.RelayPort), RelayWire.ConnectRequest(hostInfo.NetworkId, hostInfo.NodeId, hostInfo.AccessToken));
            raw2.Connect(new IPEndPoint(IPAddress.Loopback, server.Server.RelayPort), new byte[] { 1, 2, 3 });
            raw.SendUnconnectedMessage(new byte[] { 4, 66, 0, 0, 0, 0, 0, 0 }, new IPEndPoint(IPAddress.Loopback, server.Server.RelayPort));

            Assert.True(PollUntil(() =>
            {
                raw.PollEvents();
                raw2.PollEvents();
                return otherGuest.Data(otherGuest.Sequenced).Count == 20 && rejections.Count == 2;
            }, host, guest, otherHost, otherGuest));
            host.Transport.Send(0, host.ConnectionId, host.Reliable, [1], out _);
            Assert.True(PollUntil(() => guest.Data(guest.Reliable).Count == 1, host, guest));

            Assert.All(rejections, r => Assert.Equal(DisconnectReason.ConnectionRejected, r));
            Assert.Equal([[1]], guest.Events.Where(e => e.Type == NetworkEventType.Data).Select(e => e.Data));
            Assert.DoesNotContain(host.Events, e => e.Type == NetworkEventType.Data);
            server.Server.Relay.Refusals.Report();
            var refusals = Assert.Single(server.Log.Lines, l => l.Contains("relay refused"));
            Assert.Contains("AlreadyConnected=1", refusals);
            Assert.Contains("BadRequest=1", refusals);
        }
        finally
        {
            raw.Stop();
            raw2.Stop();
            foreach (var d in new[] { host, guest, otherHost, otherGuest }) d.Transport.Shutdown();
        }
    }

    [Fact]
    public async Task AForgedFloodBesideAMatchNeitherStopsItsCommandsNorFillsTheLog()
    {
        await using var server = await TestServer.StartAsync();
        var startLines = server.Log.Lines.Count;
        var (hostInfo, guestInfo) = await MatchOnServer(server.Server);
        var host = new Device(new LiteNetTransport());
        var guest = new Device(new LiteNetTransport());
        using var flood = new ForgedFlood(new IPEndPoint(IPAddress.Loopback, server.Server.RelayPort), ports: 64, seed: 5);
        try
        {
            host.Connect(hostInfo, true);
            guest.Connect(guestInfo, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));

            // Refused requests and then channel, ack, ping and merged packets from the same ports, while the match plays.
            var burst = Task.Run(() => flood.Send(200_000));
            var sent = new List<byte[]>();
            for (var i = 0; !burst.IsCompleted || i < 100; i++)
            {
                if (i < 1000)
                {
                    var cmd = new byte[8];
                    cmd[0] = 4;
                    BinaryPrimitives.WriteInt32LittleEndian(cmd.AsSpan(4), i);
                    sent.Add(cmd);
                    Assert.True(host.Transport.Send(0, host.ConnectionId, host.Sequenced, cmd, out _));
                }
                host.Poll();
                guest.Poll();
                Thread.Sleep(1);
            }
            await burst;
            Assert.True(PollUntil(() => guest.Data(guest.Sequenced).Count == sent.Count, host, guest));

            Assert.Equal(sent, guest.Data(guest.Sequenced));
            Assert.False(host.Has(NetworkEventType.Disconnect) || guest.Has(NetworkEventType.Disconnect));
            Assert.True(server.Server.Relay.Refusals.Total > 0);
            server.Server.Relay.Refusals.Report();
            var lines = server.Log.Lines.Skip(startLines).ToList();
            Assert.DoesNotContain(lines, l => l.Contains("Exception") || l.Contains("   at "));
            Assert.InRange(lines.Count(l => l.Contains("relay")), 1, 40);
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
        var host = new Device(new LiteNetTransport());
        var guest = new Device(new LiteNetTransport());
        try
        {
            host.Connect(hostInfo, true);
            guest.Connect(guestInfo, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));

            guest.Transport.Shutdown();
            // The rival is gone but the host's own link to the relay stays up.
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Disconnect), host));
            Assert.DoesNotContain(RelayEventType.Disconnected, host.RelayEvents);
            // The relay tells the host at once and the match's grain on its own way: the seat is
            // given back there a moment later.
            Assert.Equal(1, await MemberCountOnceSettled(server.Server, hostInfo.NetworkId, 1));

            host.Transport.Shutdown();
            Assert.Equal(0, await MemberCountOnceSettled(server.Server, hostInfo.NetworkId, 0));
            Assert.Contains(server.Log.Lines, l => l.Contains("match ended network=" + hostInfo.NetworkId));
        }
        finally
        {
            host.Transport.Shutdown();
            guest.Transport.Shutdown();
        }
    }

    [Fact]
    public async Task DestroyingAMatchDisconnectsItsMembers()
    {
        await using var server = await TestServer.StartAsync();
        var (hostInfo, guestInfo) = await MatchOnServer(server.Server);
        var host = new Device(new LiteNetTransport());
        var guest = new Device(new LiteNetTransport());
        try
        {
            host.Connect(hostInfo, true);
            guest.Connect(guestInfo, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));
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
        var host = new Device(new LiteNetTransport());
        var guest = new Device(new LiteNetTransport());
        try
        {
            host.Connect(hostInfo, true);
            guest.Connect(guestInfo, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));
            server.Server.Relay.Dispose();
            // Each member's own link goes first: neither may take this for a rival who left.
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Disconnect) && guest.Has(NetworkEventType.Disconnect), host, guest));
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
        var host = new Device(new LiteNetTransport());
        var guest = new Device(new LiteNetTransport());
        try
        {
            host.Connect(hostInfo with { Address = "localhost" }, true);
            guest.Connect(guestInfo with { Address = "localhost" }, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));
            Assert.True(host.Transport.Send(0, host.ConnectionId, host.Sequenced, [4, 1, 2], out var error), error.ToString());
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
        var device = new Device(new LiteNetTransport());
        try
        {
            device.Connect(new MatchInfo("no-such-relay.invalid", 24381, 1, 1, "token"), false);
            Assert.True(PollUntil(() => device.Has(NetworkEventType.Disconnect), device));
            Assert.Equal(NetworkError.DNSFailure, device.Events.Single(e => e.Type == NetworkEventType.Disconnect).Error);
        }
        finally
        {
            device.Transport.Shutdown();
        }
    }
}
