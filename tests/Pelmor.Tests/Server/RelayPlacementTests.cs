/*
 * Checks on which relay port the matchmaker puts new matches, first across the shards of one
 * server and then across two clustered servers. A match's port tells which relay carries it, so
 * both tests compare ports. The shard test also connects real clients and plays on the matches, to
 * show that each shard delivers its own match's data.
 */
using System.Net;
using System.Net.Sockets;
using Pelmor.Platform.Net;

namespace Pelmor.Tests.Server;

/// <summary>Where the matchmaker puts new matches: spread over the shards and nodes, never on a node that left.</summary>
public class RelayPlacementTests
{
    /// <summary>
    /// Port 0 makes the system pick a free port, and disposing the listener on return releases it
    /// for the caller.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task NewMatchesSpreadOverTheRelaysShardsAndEachPlaysOnItsOwn(bool oneThread)
    {
        await using var server = await TestServer.StartAsync(configure: o =>
        {
            o.RelayShards = 3;
            o.RelayOneThread = oneThread;
        });
        var matches = new List<(MatchInfo Host, MatchInfo Guest)>();
        for (var i = 0; i < 3; i++) matches.Add(await RelayTests.MatchOnServer(server.Server, "host " + i));
        // Three shards and three matches: equal sorted lists mean that each port got exactly one
        // match.
        Assert.Equal(server.Server.Relay.Ports.Order(), matches.Select(m => m.Host.Port).Order());

        var devices = matches.Select(m => (Host: new RelayClient(m.Host, true), Guest: new RelayClient(m.Guest, false))).ToList();
        try
        {
            var all = devices.SelectMany(d => new[] { d.Host, d.Guest }).ToArray();
            Assert.True(RelayClient.PollUntil(() => all.All(d => d.Connected), all));
            // The second byte is the match's index, so the guests must hold 0, 1 and 2 in order;
            // data crossing between matches would change that list.
            for (var i = 0; i < devices.Count; i++) devices[i].Host.Send([4, (byte)i]);
            Assert.True(RelayClient.PollUntil(() => devices.All(d => d.Guest.Received.Count == 1), all));
            Assert.Equal([0, 1, 2], devices.Select(d => (int)d.Guest.Received[0][1]));
            Assert.All(server.Server.Relay.MatchesCarried, n => Assert.Equal(1, n));
        }
        finally
        {
            foreach (var (h, g) in devices) { h.Dispose(); g.Dispose(); }
        }
    }

    [Fact]
    public async Task ANodeThatLeavesTheClusterGetsNoNewMatches()
    {
        var siloPort = FreeTcpPort();
        // The first server needs a port known beforehand, because the second one joins the cluster
        // through it.
        await using var first = await TestServer.StartAsync(configure: o => o.SiloPort = siloPort);
        var second = await TestServer.StartAsync(configure: o => o.ClusterPrimary = "127.0.0.1:" + siloPort);
        try
        {
            // Both relays take matches while both nodes are up.
            var ports = new HashSet<int>();
            // Creates up to 8 matches and stops as soon as both ports have been seen, since the
            // exact order of placement is not fixed by the test.
            for (var i = 0; i < 8 && ports.Count < 2; i++)
            {
                var (_, host) = await first.Server.Matchmaker.CreateAsync("spread " + i, "plm", 2, false, null, 0, 0);
                ports.Add(host!.Port);
            }
            Assert.Equal(new[] { first.Server.RelayPort, second.Server.RelayPort }.Order(), ports.Order());
        }
        finally
        {
            // The second node must have left completely before the next loop, or a match could
            // still rightly land on it.
            await second.DisposeAsync();
        }
        // Six matches in a row, so that one lucky placement cannot pass for the rule.
        for (var i = 0; i < 6; i++)
        {
            var (outcome, host) = await first.Server.Matchmaker.CreateAsync("after " + i, "plm", 2, false, null, 0, 0);
            Assert.Equal(Pelmor.Server.Matchmaking.MatchOutcome.Ok, outcome);
            Assert.Equal(first.Server.RelayPort, host!.Port);
        }
    }
}
