/*
 * Plays attacks on a real relay and checks both sides: what the refused peer sees and what the
 * members of a running match do not notice. Matches come from RelayTests.MatchOnServer and are
 * played by transport devices, whose recorded events the assertions read. These events arrive only
 * while a device is polled, so every device that matters to a check is passed to PollUntil.
 * Refusals are also counted by the relay, and the tests call Report themselves to get the log line
 * without waiting for the period to end.
 */
using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using Pelmor.Load;
using Pelmor.Platform.Net;
using Pelmor.Protocol;
using Pelmor.Server.Tokens;
using static Pelmor.Tests.Server.TransportDevice;

namespace Pelmor.Tests.Server;

/// <summary>
/// What the relay refuses: connections without a valid token, peers outside a match, and a forged
/// flood beside one. A class of their own, so that they run beside the other relay tests.
/// </summary>
public class RelayRefusalTests
{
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
        var (hostInfo, guestInfo) = await RelayTests.MatchOnServer(server.Server);
        // A second match supplies a token that is valid in itself but belongs to another seat.
        var (_, otherGuest) = await RelayTests.MatchOnServer(server.Server, "other host");
        var host = new TransportDevice(new LiteNetTransport());
        var intruder = new TransportDevice(new LiteNetTransport());
        try
        {
            host.Connect(hostInfo, asHost: true);
            var signer = server.Server.Signer;
            // The claims read here are signed again below with one value changed, so that this
            // value alone is the ground for the refusal.
            Assert.Equal(TokenCheck.Ok, signer.Verify(guestInfo.AccessToken, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), out var claims));
            // Each arm departs from the guest's valid request in one way. The garbled token loses
            // its last character and has its first replaced, so "abcd" would become "xbc". The
            // last arm keeps the token and changes the node id to 3 if the host has 1, and
            // otherwise to 1, so it never asks for the host's own id.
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
            // The host is polled as well; otherwise the later check that it saw no rival would
            // prove nothing.
            Assert.True(PollUntil(() => intruder.Has(NetworkEventType.Disconnect), host, intruder));
            Assert.Equal(NetworkError.WrongConnection, intruder.Events.Single(e => e.Type == NetworkEventType.Disconnect).Error);
            // The intruder's link to the relay was never up, not just cut after a moment.
            Assert.DoesNotContain(RelayEventType.Connected, intruder.RelayEvents);
            // After the refusal the old connection id is no longer usable, so sending fails at
            // once on the client.
            Assert.False(intruder.Transport.Send(0, intruder.ConnectionId, intruder.Reliable, [1], out var e));
            Assert.Equal(NetworkError.WrongConnection, e);
            Assert.False(host.Has(NetworkEventType.Connect));
            // Counted by reason, and written with the others of the period. A slow answer lets the
            // client send its request again: that is still one refused attempt.
            var refused = server.Server.Relay.Refusals.Total;
            Assert.Equal(1, refused);
            server.Server.Relay.Refusals.Report();
            // The line must end with this one reason and the full total, for example ":
            // Expired=1", so no other reason can have been counted.
            Assert.Contains(server.Log.Lines, l => l.Contains("relay refused " + refused + " in the last") && l.EndsWith(": " + reason + "=" + refused, StringComparison.Ordinal));
            // The real guest still gets in with its own token.
            var guest = new TransportDevice(new LiteNetTransport());
            // The refused attempt must not have used up or blocked the guest's seat.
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
        var (hostInfo, guestInfo) = await RelayTests.MatchOnServer(server.Server);
        var (otherHostInfo, otherGuestInfo) = await RelayTests.MatchOnServer(server.Server, "other host");
        var host = new TransportDevice(new LiteNetTransport());
        var guest = new TransportDevice(new LiteNetTransport());
        var otherHost = new TransportDevice(new LiteNetTransport());
        var otherGuest = new TransportDevice(new LiteNetTransport());
        var listener = new EventBasedNetListener();
        var rejections = new List<DisconnectReason>();
        // Both raw managers share this listener, so the list collects the answers to both
        // requests. LiteNetLib raises the event inside PollEvents, which the test calls on its own
        // thread.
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
            // The host has to be connected before its token is used a second time, as the expected
            // reason is AlreadyConnected.
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect)
                                        && otherHost.Has(NetworkEventType.Connect) && otherGuest.Has(NetworkEventType.Connect),
                host, guest, otherHost, otherGuest));

            // A member of another match talks only to its own partner.
            for (var i = 0; i < 20; i++) otherHost.Transport.Send(0, otherHost.ConnectionId, otherHost.Sequenced, [66, (byte)i], out _);
            // A stolen seat: the host's own token while the host is connected; and a request that is not one at all.
            raw.Connect(new IPEndPoint(IPAddress.Loopback, server.Server.RelayPort), RelayWire.ConnectRequest(hostInfo.NetworkId, hostInfo.NodeId, hostInfo.AccessToken));
            // These three bytes are no connect request, which is the case counted as BadRequest.
            raw2.Connect(new IPEndPoint(IPAddress.Loopback, server.Server.RelayPort), new byte[] { 1, 2, 3 });
            // A message sent outside any connection, with a payload shaped like a match command;
            // it must not reach the guest.
            raw.SendUnconnectedMessage(new byte[] { 4, 66, 0, 0, 0, 0, 0, 0 }, new IPEndPoint(IPAddress.Loopback, server.Server.RelayPort));

            // Waits until the other guest holds all 20 commands and both requests are answered.
            // Only then is it certain that the foreign traffic went through the relay and was not
            // merely slow.
            Assert.True(PollUntil(() =>
            {
                raw.PollEvents();
                raw2.PollEvents();
                return otherGuest.Data(otherGuest.Sequenced).Count == 20 && rejections.Count == 2;
            }, host, guest, otherHost, otherGuest));
            // The host's own byte goes last and serves as a marker: once it is there, the guest's
            // data can be checked for anything that slipped in before it.
            host.Transport.Send(0, host.ConnectionId, host.Reliable, [1], out _);
            Assert.True(PollUntil(() => guest.Data(guest.Reliable).Count == 1, host, guest));

            Assert.All(rejections, r => Assert.Equal(DisconnectReason.ConnectionRejected, r));
            // Looks at the data of all channels, so the marker byte must be the only thing the
            // guest ever received.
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
        // Lines written during the start are skipped later, so that only those from the match and
        // the flood are counted.
        var startLines = server.Log.Lines.Count;
        var (hostInfo, guestInfo) = await RelayTests.MatchOnServer(server.Server);
        var host = new TransportDevice(new LiteNetTransport());
        var guest = new TransportDevice(new LiteNetTransport());
        using var flood = new ForgedFlood(new IPEndPoint(IPAddress.Loopback, server.Server.RelayPort), ports: 64, seed: 5);
        try
        {
            host.Connect(hostInfo, true);
            guest.Connect(guestInfo, false);
            Assert.True(PollUntil(() => host.Has(NetworkEventType.Connect) && guest.Has(NetworkEventType.Connect), host, guest));

            // Refused requests and then channel, ack, ping and merged packets from the same ports, while the match plays.
            var burst = Task.Run(() => flood.Send(200_000));
            var sent = new List<byte[]>();
            // Runs at least 100 rounds and for as long as the burst lasts, but sends a command
            // only in the first 1000. A burst over after 30 rounds still gives 100 commands, and
            // one of 4000 rounds gives 1000, with polling going on to the end.
            for (var i = 0; !burst.IsCompleted || i < 100; i++)
            {
                if (i < 1000)
                {
                    var cmd = new byte[8];
                    cmd[0] = 4;
                    // The round number makes every command different, so the comparison at the end
                    // finds a lost, repeated or swapped one. Round 300 is written as 2C 01 00 00.
                    BinaryPrimitives.WriteInt32LittleEndian(cmd.AsSpan(4), i);
                    sent.Add(cmd);
                    Assert.True(host.Transport.Send(0, host.ConnectionId, host.Sequenced, cmd, out _));
                }
                host.Poll();
                guest.Poll();
                Thread.Sleep(1);
            }
            // Also brings up an exception from the flood, which would otherwise go unseen.
            await burst;
            Assert.True(PollUntil(() => guest.Data(guest.Sequenced).Count == sent.Count, host, guest));

            Assert.Equal(sent, guest.Data(guest.Sequenced));
            Assert.False(host.Has(NetworkEventType.Disconnect) || guest.Has(NetworkEventType.Disconnect));
            // Without any refusal the flood would not have reached the relay, and the checks above
            // would show nothing.
            Assert.True(server.Server.Relay.Refusals.Total > 0);
            server.Server.Relay.Refusals.Report();
            var lines = server.Log.Lines.Skip(startLines).ToList();
            Assert.DoesNotContain(lines, l => l.Contains("Exception") || l.Contains("   at "));
            // At least one line shows that the refusals are reported; at most 40 shows that the
            // log does not grow with the 200,000 asked of the flood.
            Assert.InRange(lines.Count(l => l.Contains("relay")), 1, 40);
        }
        finally
        {
            host.Transport.Shutdown();
            guest.Transport.Shutdown();
        }
    }
}
