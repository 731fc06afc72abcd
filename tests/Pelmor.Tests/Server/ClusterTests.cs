using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Npgsql;
using Pelmor.Platform.Net;
using Pelmor.Protocol;
using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Server;

/// <summary>
/// Three nodes, each its own process, in one cluster on the throwaway PostgreSQL: matches made
/// through any node, played through the relay of another, nodes killed with SIGKILL.
/// </summary>
[Collection(ClusterProcesses.Name)]
public sealed class ClusterTests : IAsyncLifetime
{
    // About one match in fifty has no goal in 90 s, so the wait for one has twice that and more
    // (one in a few thousand goes without), in a match that lasts beyond it.
    private const double GoalWaitSeconds = 200;
    private const double MatchSeconds = 240;

    private readonly List<NodeProcess> _nodes = new();
    private readonly List<IDisposable> _owned = new();
    private readonly string _schema = "c_" + Guid.NewGuid().ToString("N")[..12];
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "pelmor-cluster-test-" + Guid.NewGuid().ToString("N")[..12]);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var d in _owned) d.Dispose();
        foreach (var n in _nodes) n.Dispose();
        if (TestServer.PostgresConnection is { } conn)
        {
            await using var c = new NpgsqlConnection(conn);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("DROP SCHEMA IF EXISTS " + _schema + " CASCADE", c); // our own name, not outside input
            await cmd.ExecuteNonQueryAsync();
        }
        Pelmor.Tests.Platform.TempFolder.Remove(_dataRoot);
    }

    private async Task<NodeProcess[]> StartNodes(int count)
    {
        var conn = TestServer.PostgresConnection!;
        await using (var c = new NpgsqlConnection(conn))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("CREATE SCHEMA " + _schema, c);
            await cmd.ExecuteNonQueryAsync();
        }
        // The nodes share a token key of their own, as a cluster's operator sets it.
        var env = new Dictionary<string, string>
        {
            ["Pelmor__TokenKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["Pelmor__RelayJoinTimeoutSeconds"] = "120",
            ["Logging__LogLevel__Default"] = "Warning",
            ["Logging__LogLevel__Pelmor.Server"] = "Information",
            // The test's users all sign in and make matches from this one address.
            ["Pelmor__RateLimits__SignIn__Permits"] = "0",
            ["Pelmor__RateLimits__Matches__Permits"] = "0",
        };
        var nodes = await Task.WhenAll(Enumerable.Range(1, count).Select(i => NodeProcess.StartAsync("node " + i,
        [
            "--http-port", "0", "--relay-port", "0", "--silo-port", "0", "--relay-shards", "1",
            "--data-dir", Path.Combine(_dataRoot, "node" + i),
            "--postgres", conn + ";Search Path=" + _schema, "--cluster-id", _schema,
        ], env)));
        _nodes.AddRange(nodes);
        return nodes;
    }

    /// <summary>A new user of the cluster, signed in through this node; null while the node does not answer.</summary>
    private static async Task<string?> SignIn(HttpClient http, NodeProcess node)
    {
        try
        {
            using var r = await http.PostAsync(node.BaseUrl + "/v1/auth/anonymous", null);
            return r.IsSuccessStatusCode ? (await r.Content.ReadFromJsonAsync<SignInResponse>(WireJson.Options))?.Token : null;
        }
        catch (HttpRequestException) { return null; }
        catch (TaskCanceledException) { return null; }
    }

    private static async Task<MatchRecordDto?> Post<T>(HttpClient http, string url, T body, string? user)
    {
        if (user == null) return null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = JsonContent.Create(body, options: WireJson.Options) };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", user);
            using var r = await http.SendAsync(request);
            if (!r.IsSuccessStatusCode) return null;
            return (await r.Content.ReadFromJsonAsync<MatchRecordResponse>(WireJson.Options))?.Match;
        }
        catch (HttpRequestException) { return null; }
        catch (TaskCanceledException) { return null; }
    }

    private static async Task<MatchRecordDto?> Create(HttpClient http, NodeProcess node, bool listed) =>
        await Post(http, node.BaseUrl + "/v1/matches", new CreateMatchRequest("plm" + Random.Shared.Next(99999), 2, listed, null, 1, 0), await SignIn(http, node));

    private static async Task<MatchRecordDto?> Join(HttpClient http, NodeProcess node, ulong networkId) =>
        await Post(http, node.BaseUrl + "/v1/matches/" + networkId + "/join", new JoinMatchRequest(null, 1, 0), await SignIn(http, node));

    /// <summary>A raw member: connects with its record and reports what the relay did.</summary>
    private RelayClient Member(MatchRecordDto r, bool asHost)
    {
        var m = new RelayClient(r.Address, r.Port, r.NetworkId, r.NodeId, r.AccessToken, asHost);
        _owned.Add(m);
        return m;
    }

    /// <summary>Steps the devices and polls the members while a task runs, so nobody falls silent meanwhile.</summary>
    private static async Task<T> Await<T>(Task<T> task, double seconds, DeviceHandle[] devices, params RelayClient[] members)
    {
        Assert.True(Pacer.RunUntil(() =>
        {
            foreach (var m in members) m.Poll();
            return task.IsCompleted;
        }, seconds, devices), "timed out");
        return await task;
    }

    private static bool Until(Func<bool> done, double seconds, DeviceHandle[] devices, params RelayClient[] members) =>
        Pacer.RunUntil(() =>
        {
            foreach (var m in members) m.Poll();
            return done();
        }, seconds, devices);

    /// <summary>Create and join through the given node until the cluster answers, then both members pair on the relay.</summary>
    private async Task<(RelayClient Host, RelayClient Guest, MatchRecordDto Record)> NewPair(HttpClient http, NodeProcess via, DeviceHandle[] devices)
    {
        var made = await Await(Task.Run(async () =>
        {
            var end = DateTime.UtcNow.AddSeconds(40);
            while (DateTime.UtcNow < end)
            {
                var host = await Create(http, via, listed: false);
                var guest = host == null ? null : await Join(http, via, host.NetworkId);
                if (guest != null) return (host!, guest);
                await Task.Delay(250);
            }
            return ((MatchRecordDto, MatchRecordDto)?)null;
        }), 45, devices);
        Assert.NotNull(made);
        var (h, g) = made!.Value;
        var host = Member(h, asHost: true);
        var guest = Member(g, asHost: false);
        Assert.True(Until(() => host.Connected && guest.Connected, 15, devices, host, guest), "the new pair never met on the relay");
        host.Send([4, 1, 2, 3]);
        Assert.True(Until(() => guest.Received.Count == 1, 5, devices, host, guest));
        return (host, guest, h);
    }

    [PostgresFact]
    public async Task MatchesAcrossNodesSurviveALostNodeAndEndAlikeWhenTheirRelayIsLost()
    {
        var nodes = await StartNodes(3);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        var none = Array.Empty<DeviceHandle>();

        // Two relays get a match each (unlisted, so no device finds them), which leaves the third
        // one least loaded: the devices' match goes there.
        var busy = new HashSet<int>();
        var placeholders = new List<RelayClient>();
        for (var i = 0; i < 12 && busy.Count < 2; i++)
        {
            var r = await Create(http, nodes[0], listed: false);
            Assert.True(r != null, nodes[0].Tail());
            var m = Member(r!, asHost: true);
            placeholders.Add(m);
            busy.Add(r!.Port);
            Assert.True(Until(() => m.RelayUp, 10, none, m), "a placeholder never reached its relay");
        }
        Assert.Equal(2, busy.Count);
        // Their relays report the load within a second.
        Until(() => false, 2.5, none, placeholders.ToArray());
        var relayNode = nodes.Single(n => !busy.Contains(n.RelayPorts[0]));
        var others = nodes.Where(n => n != relayNode).ToArray();

        var host = DeviceContext.Create(new DeviceOptions("Host FC", 31, others[0].BaseUrl, MatchSeconds: MatchSeconds));
        _owned.Add(host);
        // The guest searches once the host's match is on the matchmaker (sign-in and create take
        // their time on a loaded machine); searching before that, it would make a match of its own.
        Assert.True(Pacer.RunUntil(() => host.HasLog("Search, waiting rival"), 15, host), host.LogTail());
        var guest = DeviceContext.Create(new DeviceOptions("Guest FC", 32, others[1].BaseUrl, MatchSeconds: MatchSeconds));
        _owned.Add(guest);
        DeviceHandle[] both = [host, guest];
        Assert.True(Pacer.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 30, both),
            "no match under way\n--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail() + "\n" + string.Join("\n", nodes.Select(n => n.Tail())));
        var logs = "\n--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail();
        Assert.True(host.IsServer, logs);
        Assert.True(relayNode.RelayPorts[0] == host.RelayPortOfMatch && relayNode.RelayPorts[0] == guest.RelayPortOfMatch,
            $"relay {relayNode.RelayPorts[0]}, host's match on {host.RelayPortOfMatch}, guest's on {guest.RelayPortOfMatch}" + logs);
        Assert.True(relayNode.HasLine("relay paired network=" + guest.JoinedNetworkId), relayNode.Tail());

        // The node the host created through dies: the match goes on, and new matches still pair.
        others[0].Kill();
        Pacer.Run(3, both);
        Assert.Equal(("PLAYING", "PLAYING"), (host.MatchState, guest.MatchState));
        var (_, _, record) = await NewPair(http, others[1], both);
        Assert.Equal(("PLAYING", "PLAYING"), (host.MatchState, guest.MatchState));
        Assert.Contains(record.Port, others[1].RelayPorts.Concat(relayNode.RelayPorts));

        // Their relay's node dies: both see the lost connection, neither wins by it, and both agree.
        // A goal the host scores before it notices the loss could never reach the guest, so the
        // relay dies just after a goal both have seen: the ball stands at the kick-off for longer
        // than the loss takes to notice. Each side's score is taken as its match ends: the side
        // that ends first may have left its match (and so its score) behind by then.
        Assert.True(Pacer.RunUntil(() => host.MatchState == "GOAL" && guest.MatchState == "GOAL", GoalWaitSeconds, both),
            "no goal before the relay is lost\n--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail());
        relayNode.Kill();
        var hostFinal = (Mine: host.MyScore, Rival: host.RivalScore);
        var guestFinal = (Mine: guest.MyScore, Rival: guest.RivalScore);
        Assert.True(Pacer.RunUntil(() =>
            {
                var hostOn = host.MatchState is "PLAYING" or "GOAL" or "PAUSE_PLAYING" or "READY_TO_PLAY";
                var guestOn = guest.MatchState is "PLAYING" or "GOAL" or "PAUSE_PLAYING" or "READY_TO_PLAY";
                if (host.InMatch) hostFinal = (host.MyScore, host.RivalScore);
                if (guest.InMatch) guestFinal = (guest.MyScore, guest.RivalScore);
                return !hostOn && !guestOn;
            }, 25, both),
            "--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail());
        Assert.True(host.HasLog("Relay server disconnected!!") || host.HasLog("onDisconnect"), host.LogTail());
        Assert.Equal(hostFinal, (guestFinal.Rival, guestFinal.Mine));
        Assert.Equal(0, host.FanGrants);
        Assert.Equal(0, guest.FanGrants);
    }
}

/// <summary>
/// The cluster test starts three server processes at once, a burst of several cores for seconds.
/// It runs beside the other tests: the devices of the network tests beside it read the network
/// clock as of the moment their frame stands for, so a starved stretch delays them without
/// setting their clocks apart. Its match waits for a goal in real time, so it starts first.
/// </summary>
[CollectionDefinition(Name)]
[Pelmor.Tests.Support.RunsLong]
public sealed class ClusterProcesses
{
    public const string Name = "cluster processes";
}
