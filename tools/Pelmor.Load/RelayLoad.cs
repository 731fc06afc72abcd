using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Pelmor.Protocol;

namespace Pelmor.Load;

/// <summary>
/// Relay load on loopback: N server nodes form a cluster (or, with --bare, one forwarder without
/// token checks stands in), each its own process on cores of its own; the matches are made
/// through the matchmaker, spread over the nodes (created through one, joined through the next),
/// 2·matches clients connect to the relays the matchmaker chose with their tokens, and every player
/// sends 8-byte commands at a fixed rate for a fixed time. Reports matchmaking latency, matches
/// completed, commands lost, forwarding latency, the matches each relay carried and the servers'
/// CPU per match.
/// </summary>
public static class RelayLoad
{
    private sealed record Seat(ulong NetworkId, ushort NodeId, string Token, int Port);

    public static async Task<int> RunAsync(RelayLoadOptions o)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "pelmor-relay-load-" + Environment.ProcessId);
        var mode = o.Bare ? "bare" : "relay";
        var servers = new List<PinnedProcess>();
        try
        {
            if (o.Bare)
            {
                servers.Add(await PinnedProcess.StartAsync(o.CoresOf(0),
                    [Path.Combine(AppContext.BaseDirectory, "Pelmor.Load.dll"), "bare-forwarder", "--max-seconds", (o.Seconds + 300).ToString(CultureInfo.InvariantCulture), .. (o.OneThread ? new[] { "--one-thread" } : [])],
                    "bare forwarder started"));
            }
            else
            {
                Directory.CreateDirectory(dataDir);
                await StartNodes(o, dataDir, servers);
            }
            // The load itself stays off the servers' cores.
            var serverCores = Enumerable.Range(0, o.Bare ? 1 : o.Nodes).SelectMany(o.CoreList).ToHashSet();
            var others = Enumerable.Range(0, Environment.ProcessorCount).Where(c => !serverCores.Contains(c)).Aggregate(0L, (m, c) => m | (1L << c));
            if (others != 0 && OperatingSystem.IsLinux()) Process.GetCurrentProcess().ProcessorAffinity = (nint)others;

            var relayPorts = servers.Select(s => o.Bare
                ? [int.Parse(s.Field("udp"), CultureInfo.InvariantCulture)]
                : s.Field("relay-ports").Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray()).ToArray();
            var setup = Stopwatch.StartNew();
            var seats = o.Bare ? BareSeats(o.Matches, relayPorts[0][0]) : await MatchmakerSeats(o, servers.Select(s => s.Field("http")).ToArray());
            Console.WriteLine($"{mode}: {o.Matches} matches made in {setup.Elapsed.TotalSeconds:F1} s; connecting {seats.Length} clients to {relayPorts.Sum(p => p.Length)} relay ports");
            return Play(o, mode, servers, relayPorts, seats);
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Without PostgreSQL the first node is the cluster's primary and the others join it; with it,
    /// every node finds the others in the database (a cluster id of this run's own).
    /// </summary>
    private static async Task StartNodes(RelayLoadOptions o, string dataDir, List<PinnedProcess> servers)
    {
        var env = new Dictionary<string, string>
        {
            ["Logging__LogLevel__Default"] = "Warning",
            ["Logging__LogLevel__Pelmor.Server"] = "Information",
            // Every player of the load signs in and makes its match from this one address.
            ["Pelmor__RateLimits__SignIn__Permits"] = "0",
            ["Pelmor__RateLimits__Matches__Permits"] = "0",
            // Every match is made before any player connects: seats (and their tokens) must outlast the set-up.
            ["Pelmor__RelayJoinTimeoutSeconds"] = "900",
            ["Pelmor__SeatReservationSeconds"] = "900",
            // The run's own key, shared by its nodes.
            ["Pelmor__TokenKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
        };
        var clusterId = "load-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var primaryPort = FreeTcpPort();
        List<string> Args(int i)
        {
            var args = new List<string>
            {
                Path.Combine(AppContext.BaseDirectory, "Pelmor.Server.dll"), "--bind", "127.0.0.1", "--http-port", "0", "--relay-port", "0",
                "--relay-shards", o.Shards.ToString(CultureInfo.InvariantCulture), "--cluster-id", clusterId,
                "--data-dir", Path.Combine(dataDir, "node" + i.ToString(CultureInfo.InvariantCulture)),
            };
            if (!o.OneThread) args.AddRange(["--relay-one-thread", "false"]);
            if (o.Postgres != null) args.AddRange(["--postgres", o.Postgres, "--silo-port", "0"]);
            else if (i == 0) args.AddRange(["--silo-port", primaryPort.ToString(CultureInfo.InvariantCulture)]);
            else args.AddRange(["--silo-port", "0", "--cluster-primary", "127.0.0.1:" + primaryPort.ToString(CultureInfo.InvariantCulture)]);
            return args;
        }
        // The first node makes the tables (or is the primary); the others then start together.
        servers.Add(await PinnedProcess.StartAsync(o.CoresOf(0), Args(0), "server started", env));
        servers.AddRange(await Task.WhenAll(Enumerable.Range(1, o.Nodes - 1).Select(i => PinnedProcess.StartAsync(o.CoresOf(i), Args(i), "server started", env))));
        // Every relay has reported to the directory before the first match is placed.
        await Task.Delay(TimeSpan.FromSeconds(2));
    }

    private static int FreeTcpPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static Seat[] BareSeats(int matches, int port) =>
        Enumerable.Range(0, matches * 2).Select(i => new Seat((ulong)(i / 2 + 1), (ushort)(i % 2 + 1), "bare", port)).ToArray();

    /// <summary>
    /// Two users per match sign in first; then pairs are made at the given rate, match i created
    /// through node i and joined through node i + 1, and each create + join is timed.
    /// </summary>
    private static async Task<Seat[]> MatchmakerSeats(RelayLoadOptions o, string[] nodes)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 });
        // Each user signs in where it will call (without PostgreSQL the nodes share no accounts).
        var users = new string[o.Matches * 2];
        await Parallel.ForEachAsync(Enumerable.Range(0, users.Length), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
            users[i] = await SignIn(http, nodes[(i / 2 + i % 2) % nodes.Length], ct));

        var seats = new Seat[o.Matches * 2];
        var pairMs = new double[o.Matches];
        using var inFlight = new SemaphoreSlim(256);
        var start = Stopwatch.GetTimestamp();
        var tasks = new List<Task>(o.Matches);
        for (var i = 0; i < o.Matches; i++)
        {
            if (o.PairRate > 0)
            {
                var due = TimeSpan.FromSeconds((double)i / o.PairRate) - Stopwatch.GetElapsedTime(start);
                if (due > TimeSpan.Zero) await Task.Delay(due);
            }
            await inFlight.WaitAsync();
            var m = i;
            tasks.Add(Task.Run(async () =>
            {
                try
                {
                    var t0 = Stopwatch.GetTimestamp();
                    var host = await Record(http, nodes[m % nodes.Length] + "/v1/matches", new CreateMatchRequest("load " + m, 2, false, null, 100, 0), users[2 * m], default);
                    var guest = await Record(http, nodes[(m + 1) % nodes.Length] + "/v1/matches/" + host.NetworkId + "/join", new JoinMatchRequest(null, 100, 0), users[2 * m + 1], default);
                    pairMs[m] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    seats[2 * m] = new Seat(host.NetworkId, host.NodeId, host.AccessToken, host.Port);
                    seats[2 * m + 1] = new Seat(guest.NetworkId, guest.NodeId, guest.AccessToken, guest.Port);
                }
                finally { inFlight.Release(); }
            }));
        }
        await Task.WhenAll(tasks);
        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // The first seconds also time the nodes' warm-up (JIT, first activations); the rest is the steady pace.
        var warmUp = o.PairRate > 0 ? Math.Min(o.Matches / 2, 5 * o.PairRate) : 0;
        var steady = pairMs[warmUp..];
        Array.Sort(pairMs);
        Array.Sort(steady);
        static double P(double[] v, double q) => v[Math.Min(v.Length - 1, (int)(q * v.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"matchmaking: pairs={o.Matches} over {wall:F1}s ({o.Matches / wall:F0}/s, asked {(o.PairRate > 0 ? o.PairRate.ToString(CultureInfo.InvariantCulture) + "/s" : "as fast as it goes")}) " +
            $"create+join p50={P(pairMs, 0.5):F1}ms p99={P(pairMs, 0.99):F1}ms max={P(pairMs, 1):F1}ms; " +
            $"after the first {warmUp} pairs p50={P(steady, 0.5):F1}ms p99={P(steady, 0.99):F1}ms max={P(steady, 1):F1}ms"));
        return seats;
    }

    private static async Task<string> SignIn(HttpClient http, string node, CancellationToken ct)
    {
        using var resp = await http.PostAsync(node + "/v1/auth/anonymous", null, ct);
        var answer = await resp.Content.ReadFromJsonAsync<SignInResponse>(WireJson.Options, ct);
        if (!resp.IsSuccessStatusCode || answer?.Token == null) throw new InvalidOperationException($"sign-in: {(int)resp.StatusCode}");
        return answer.Token;
    }

    private static async Task<MatchRecordDto> Record<T>(HttpClient http, string url, T body, string userToken, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = JsonContent.Create(body, options: WireJson.Options) };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", userToken);
        using var resp = await http.SendAsync(request, ct);
        var answer = await resp.Content.ReadFromJsonAsync<MatchRecordResponse>(WireJson.Options, ct);
        if (!resp.IsSuccessStatusCode || answer?.Match == null) throw new InvalidOperationException($"{url}: {(int)resp.StatusCode} {answer?.ExtendedInfo}");
        return answer.Match;
    }

    private static int Play(RelayLoadOptions o, string mode, List<PinnedProcess> servers, int[][] relayPorts, Seat[] seats)
    {
        var perClient = o.Rate * o.Seconds;
        var workers = Math.Clamp(o.Workers, 1, seats.Length);
        var clients = new LoadClient[seats.Length];
        var latencies = Enumerable.Range(0, workers).Select(_ => new List<float>(perClient * seats.Length / workers + 16)).ToArray();
        for (var i = 0; i < seats.Length; i++) clients[i] = new LoadClient(latencies[i % workers]);

        // Phases the main thread moves the workers through; each client is touched only by its worker.
        long sendStart = 0;
        var stop = 0;
        using var connected = new CountdownEvent(workers);
        var rng = new Random(7);
        var phase = clients.Select(_ => rng.NextDouble() / o.Rate).ToArray();
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            var mine = Enumerable.Range(0, clients.Length).Where(i => i % workers == w).ToArray();
            foreach (var i in mine) clients[i].Connect(seats[i].Port, RelayWire.ConnectRequest(seats[i].NetworkId, seats[i].NodeId, seats[i].Token));
            connected.Signal();
            var next = new int[mine.Length];
            while (Volatile.Read(ref stop) == 0)
            {
                var start = Volatile.Read(ref sendStart);
                var t = start == 0 ? 0 : Stopwatch.GetElapsedTime(start).TotalSeconds;
                for (var k = 0; k < mine.Length; k++)
                {
                    var c = clients[mine[k]];
                    if (start != 0)
                        while (next[k] < perClient && t >= phase[mine[k]] + (double)next[k] / o.Rate)
                        {
                            c.SendCommand();
                            next[k]++;
                        }
                    c.Pump();
                }
                Thread.Sleep(1);
            }
            foreach (var i in mine) clients[i].Stop();
        }) { IsBackground = true, Name = "load " + w }).ToList();
        threads.ForEach(t => t.Start());
        connected.Wait();

        var clock = Stopwatch.StartNew();
        while (clients.Count(c => c.Paired) < clients.Length && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(100);
        var paired = clients.Count(c => c.Paired);
        Console.WriteLine($"{mode}: {paired}/{clients.Length} clients paired in {clock.Elapsed.TotalSeconds:F1} s; sending {o.Rate}/s each for {o.Seconds} s");

        TimeSpan CpuTime() => servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.CpuTime);
        var cpu0 = CpuTime();
        var flooded = servers[0];
        var rssBefore = flooded.Rss();
        var lines0 = flooded.OutputLines;
        var wall = Stopwatch.StartNew();
        Volatile.Write(ref sendStart, Stopwatch.GetTimestamp());
        using var flood = o.Flood > 0 ? new ForgedFlood(new IPEndPoint(IPAddress.Loopback, relayPorts[0][0]), o.FloodPorts, seed: 11, o.FloodRequestEvery) : null;
        var flooding = flood == null ? null : new Thread(() => Flood(flood, o.Flood, o.Seconds)) { IsBackground = true, Name = "flood" };
        flooding?.Start();
        Thread.Sleep(TimeSpan.FromSeconds(o.Seconds + 1.0 / o.Rate));
        flooding?.Join();
        // Let the last commands arrive, but never wait long for lost ones.
        var drain = Stopwatch.StartNew();
        while (clients.Sum(c => (long)c.Received) < clients.Sum(c => (long)c.Sent) && drain.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        var cpu = (CpuTime() - cpu0).TotalSeconds;
        var window = wall.Elapsed.TotalSeconds;
        var lines = flooded.OutputLines - lines0;
        var rssAfter = flooded.Rss();
        Volatile.Write(ref stop, 1);
        threads.ForEach(t => t.Join());

        long sent = 0, lost = 0, outOfOrder = 0;
        var completed = 0;
        var failures = new Dictionary<string, int>();
        for (var m = 0; m < seats.Length / 2; m++)
        {
            var (a, b) = (clients[2 * m], clients[2 * m + 1]);
            sent += a.Sent + b.Sent;
            lost += Math.Max(0, a.Sent - b.Received) + Math.Max(0, b.Sent - a.Received);
            outOfOrder += a.OutOfOrder + b.OutOfOrder;
            var whole = a.Paired && b.Paired && !a.Failed && !b.Failed && a.Sent == perClient && b.Sent == perClient
                        && a.Received == perClient && b.Received == perClient && a.OutOfOrder == 0 && b.OutOfOrder == 0;
            if (whole) completed++;
            foreach (var c in new[] { a, b })
                if (c.FailReason != null) failures[c.FailReason] = failures.GetValueOrDefault(c.FailReason) + 1;
        }
        // The matches each node's relay carried, by the port the matchmaker sent them to.
        var perRelay = relayPorts.Select(ports => Enumerable.Range(0, seats.Length / 2).Count(m => ports.Contains(seats[2 * m].Port))).ToArray();
        var lat = latencies.SelectMany(l => l).ToArray();
        Array.Sort(lat);
        float P(double q) => lat.Length == 0 ? float.NaN : lat[Math.Min(lat.Length - 1, (int)(q * lat.Length))];

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode}: server-cores={string.Join(";", Enumerable.Range(0, servers.Count).Select(o.CoresOf))} matches={o.Matches} rate={o.Rate}/s seconds={o.Seconds} loop={(o.OneThread ? "one-thread" : "library")} completed={completed}/{o.Matches} " +
            $"nodes={servers.Count} per-relay={string.Join("/", perRelay)} " +
            $"commands={sent} lost={lost} out-of-order={outOfOrder} latency p50={P(0.5):F2}ms p99={P(0.99):F2}ms max={P(1):F2}ms " +
            $"server-cpu={cpu:F2}s over {window:F1}s ({100 * cpu / window:F1}% of one core, all nodes) per-match={1000 * cpu / o.Matches:F2}ms " +
            $"({100 * cpu / window / o.Matches:F4}% of one core)"));
        foreach (var (reason, count) in failures) Console.WriteLine($"{mode}: {count} clients: {reason}");
        if (flood != null)
        {
            // What the server gives back once the flood is over.
            Thread.Sleep(5000);
            var rssIdle = flooded.Rss();
            static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("F0", CultureInfo.InvariantCulture) + "MB";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{mode}: forged={flood.Sent} datagrams (a connection request every {o.FloodRequestEvery}) over {o.Seconds} s ({flood.Sent / o.Seconds}/s) from {o.FloodPorts} ports at a time, " +
                $"{flood.PortsRenewed} fresh ports; server log lines={lines} ({lines / window:F2}/s); " +
                $"server rss before={Mb(rssBefore.Now)} after={Mb(rssAfter.Now)} 5s-later={Mb(rssIdle.Now)} peak={Mb(rssIdle.Peak)}"));
        }
        return completed == o.Matches && lost == 0 ? 0 : 2;
    }

    /// <summary>Sends the forged datagrams evenly over the run.</summary>
    private static void Flood(ForgedFlood flood, long total, int seconds)
    {
        var clock = Stopwatch.StartNew();
        long done = 0;
        while (done < total && clock.Elapsed.TotalSeconds < seconds + 5)
        {
            var due = Math.Min(total, (long)(clock.Elapsed.TotalSeconds / seconds * total) + 1);
            if (due > done)
            {
                flood.Send(due - done);
                done = due;
            }
            else Thread.Sleep(1);
        }
    }
}

/// <summary>The relay load's flags; any other flag, a missing value or a bad number is refused.</summary>
public sealed record RelayLoadOptions(int Matches, int Rate, int Seconds, int Core, bool Bare, int Workers, int Nodes, int Shards, int CoresPerNode, string? Postgres, int PairRate,
    long Flood = 0, int FloodPorts = 256, int FloodRequestEvery = 8, bool OneThread = true)
{
    private static readonly string[] ValueFlags =
        ["--matches", "--rate", "--seconds", "--core", "--workers", "--nodes", "--shards", "--cores-per-node", "--postgres", "--pair-rate", "--flood", "--flood-ports", "--flood-request-every", "--relay-loop"];

    /// <summary>The cores of node <paramref name="node"/>, after the first server core, as taskset takes them.</summary>
    public string CoresOf(int node) => string.Join(",", CoreList(node));

    public IEnumerable<int> CoreList(int node) =>
        Enumerable.Range(Core + node * CoresPerNode, CoresPerNode).Select(c => c % Environment.ProcessorCount);

    public static RelayLoadOptions Parse(string[] a)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var bare = false;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] == "--bare") { bare = true; continue; }
            if (Array.IndexOf(ValueFlags, a[i]) < 0) throw new ArgumentException("unknown flag " + a[i] + " (flags: --bare " + string.Join(" ", ValueFlags) + ")");
            if (i + 1 >= a.Length) throw new ArgumentException(a[i] + " needs a value");
            values[a[i]] = a[++i];
        }
        int Int(string name, int fallback, int min, int max)
        {
            if (!values.TryGetValue(name, out var v)) return fallback;
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                throw new ArgumentException(name + " takes a whole number from " + min + " to " + max + ", not " + v);
            return n;
        }
        var nodes = Int("--nodes", 1, 1, 8);
        if (bare && nodes != 1) throw new ArgumentException("--bare stands in for one node: it takes no --nodes");
        var shards = Int("--shards", 2, 1, 16);
        // The relays and the bare forwarder always run the same loop, so that they compare like with like.
        var loop = values.GetValueOrDefault("--relay-loop", "one-thread");
        if (loop is not ("one-thread" or "library")) throw new ArgumentException("--relay-loop takes one-thread or library, not " + loop);
        return new RelayLoadOptions(
            Int("--matches", 500, 1, 10_000),
            Int("--rate", 10, 1, 100),
            Int("--seconds", 30, 1, 300),
            Int("--core", 0, 0, Environment.ProcessorCount - 1),
            bare,
            Int("--workers", Math.Max(1, Environment.ProcessorCount - 1), 1, 64),
            nodes,
            shards,
            // The bare forwarder runs on one core unless asked to take the relay's cores, to compare like with like.
            Int("--cores-per-node", bare ? 1 : shards + 1, 1, Environment.ProcessorCount),
            values.GetValueOrDefault("--postgres"),
            Int("--pair-rate", 100, 0, 10_000),
            Int("--flood", 0, 0, 100_000_000),
            Int("--flood-ports", 256, 1, 4096),
            Int("--flood-request-every", 8, 1, 1000),
            loop == "one-thread");
    }
}
