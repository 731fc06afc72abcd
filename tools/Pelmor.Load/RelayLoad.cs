using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Pelmor.Protocol;

namespace Pelmor.Load;

/// <summary>
/// Relay load on loopback: the server (or, with --bare, a forwarder without token checks) runs as
/// its own process on one core; N matches are made through the matchmaker, 2·N clients connect with
/// their tokens, and every player sends 8-byte commands at a fixed rate for a fixed time. Reports
/// matches completed, commands lost, forwarding latency and the server's CPU per match.
/// </summary>
public static class RelayLoad
{
    private sealed record Seat(ulong NetworkId, ushort NodeId, string Token);

    public static async Task<int> RunAsync(RelayLoadOptions o)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "pelmor-relay-load-" + Environment.ProcessId);
        var mode = o.Bare ? "bare" : "relay";
        PinnedProcess server;
        if (o.Bare)
        {
            server = await PinnedProcess.StartAsync(o.Core,
                [Path.Combine(AppContext.BaseDirectory, "Pelmor.Load.dll"), "bare-forwarder", "--max-seconds", (o.Seconds + 300).ToString(CultureInfo.InvariantCulture)],
                "bare forwarder started");
        }
        else
        {
            Directory.CreateDirectory(dataDir);
            server = await PinnedProcess.StartAsync(o.Core,
                [Path.Combine(AppContext.BaseDirectory, "Pelmor.Server.dll"), "--bind", "127.0.0.1", "--http-port", "0", "--relay-port", "0", "--data-dir", dataDir],
                "server started",
                new Dictionary<string, string>
                {
                    ["Logging__LogLevel__Default"] = "Warning",
                    ["Logging__LogLevel__Pelmor.Server"] = "Information",
                    // Every player of the load signs in and makes its match from this one address.
                    ["Pelmor__RateLimits__SignIn__Permits"] = "0",
                    ["Pelmor__RateLimits__Matches__Permits"] = "0",
                });
        }
        await using var _ = server;
        try
        {
            // The load itself stays off the server's core.
            var others = Enumerable.Range(0, Environment.ProcessorCount).Where(c => c != o.Core).Aggregate(0L, (m, c) => m | (1L << c));
            if (others != 0 && OperatingSystem.IsLinux()) Process.GetCurrentProcess().ProcessorAffinity = (nint)others;

            var relayPort = int.Parse(o.Bare ? server.Field("udp") : server.Field("relay").Split(':')[^1], CultureInfo.InvariantCulture);
            var setup = Stopwatch.StartNew();
            var seats = o.Bare ? BareSeats(o.Matches) : await MatchmakerSeats(server.Field("http"), o.Matches);
            Console.WriteLine($"{mode}: {o.Matches} matches made in {setup.Elapsed.TotalSeconds:F1} s; connecting {seats.Length} clients to udp 127.0.0.1:{relayPort}");
            return Play(o, mode, server, relayPort, seats);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static Seat[] BareSeats(int matches) =>
        Enumerable.Range(0, matches * 2).Select(i => new Seat((ulong)(i / 2 + 1), (ushort)(i % 2 + 1), "bare")).ToArray();

    private static async Task<Seat[]> MatchmakerSeats(string baseUrl, int matches)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16 }) { BaseAddress = new Uri(baseUrl + "/") };
        var seats = new Seat[matches * 2];
        await Parallel.ForEachAsync(Enumerable.Range(0, matches), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            // Two users per match: the matchmaker serves signed-in users, and nobody joins their own match.
            var hostUser = await SignIn(http, ct);
            var guestUser = await SignIn(http, ct);
            var host = await Record(http, "v1/matches", new CreateMatchRequest("load " + i, 2, false, null, 100, 0), hostUser, ct);
            var guest = await Record(http, "v1/matches/" + host.NetworkId + "/join", new JoinMatchRequest(null, 100, 0), guestUser, ct);
            seats[2 * i] = new Seat(host.NetworkId, host.NodeId, host.AccessToken);
            seats[2 * i + 1] = new Seat(guest.NetworkId, guest.NodeId, guest.AccessToken);
        });
        return seats;
    }

    private static async Task<string> SignIn(HttpClient http, CancellationToken ct)
    {
        using var resp = await http.PostAsync("v1/auth/anonymous", null, ct);
        var answer = await resp.Content.ReadFromJsonAsync<SignInResponse>(WireJson.Options, ct);
        if (!resp.IsSuccessStatusCode || answer?.Token == null) throw new InvalidOperationException($"sign-in: {(int)resp.StatusCode}");
        return answer.Token;
    }

    private static async Task<MatchRecordDto> Record<T>(HttpClient http, string path, T body, string userToken, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body, options: WireJson.Options) };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", userToken);
        using var resp = await http.SendAsync(request, ct);
        var answer = await resp.Content.ReadFromJsonAsync<MatchRecordResponse>(WireJson.Options, ct);
        if (!resp.IsSuccessStatusCode || answer?.Match == null) throw new InvalidOperationException($"{path}: {(int)resp.StatusCode} {answer?.ExtendedInfo}");
        return answer.Match;
    }

    private static int Play(RelayLoadOptions o, string mode, PinnedProcess server, int relayPort, Seat[] seats)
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
            foreach (var i in mine) clients[i].Connect(relayPort, RelayWire.ConnectRequest(seats[i].NetworkId, seats[i].NodeId, seats[i].Token));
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

        var cpu0 = server.CpuTime;
        var rssBefore = server.Rss();
        var lines0 = server.OutputLines;
        var wall = Stopwatch.StartNew();
        Volatile.Write(ref sendStart, Stopwatch.GetTimestamp());
        using var flood = o.Flood > 0 ? new ForgedFlood(new IPEndPoint(IPAddress.Loopback, relayPort), o.FloodPorts, seed: 11, o.FloodRequestEvery) : null;
        var flooding = flood == null ? null : new Thread(() => Flood(flood, o.Flood, o.Seconds)) { IsBackground = true, Name = "flood" };
        flooding?.Start();
        Thread.Sleep(TimeSpan.FromSeconds(o.Seconds + 1.0 / o.Rate));
        flooding?.Join();
        // Let the last commands arrive, but never wait long for lost ones.
        var drain = Stopwatch.StartNew();
        while (clients.Sum(c => (long)c.Received) < clients.Sum(c => (long)c.Sent) && drain.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        var cpu = (server.CpuTime - cpu0).TotalSeconds;
        var window = wall.Elapsed.TotalSeconds;
        var lines = server.OutputLines - lines0;
        var rssAfter = server.Rss();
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
        var lat = latencies.SelectMany(l => l).ToArray();
        Array.Sort(lat);
        float P(double q) => lat.Length == 0 ? float.NaN : lat[Math.Min(lat.Length - 1, (int)(q * lat.Length))];

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode}: server-core={o.Core} matches={o.Matches} rate={o.Rate}/s seconds={o.Seconds} completed={completed}/{o.Matches} " +
            $"commands={sent} lost={lost} out-of-order={outOfOrder} latency p50={P(0.5):F2}ms p99={P(0.99):F2}ms max={P(1):F2}ms " +
            $"server-cpu={cpu:F2}s over {window:F1}s ({100 * cpu / window:F1}% of one core) per-match={1000 * cpu / o.Matches:F2}ms " +
            $"({100 * cpu / window / o.Matches:F4}% of one core)"));
        foreach (var (reason, count) in failures) Console.WriteLine($"{mode}: {count} clients: {reason}");
        if (flood != null)
        {
            // What the server gives back once the flood is over.
            Thread.Sleep(5000);
            var rssIdle = server.Rss();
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

public sealed record RelayLoadOptions(int Matches, int Rate, int Seconds, int Core, bool Bare, int Workers, long Flood = 0, int FloodPorts = 256, int FloodRequestEvery = 8)
{
    public static RelayLoadOptions Parse(string[] a)
    {
        string? Get(string name) { var i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? a[i + 1] : null; }
        int Int(string name, int fallback, int min, int max) =>
            Math.Clamp(Get(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback, min, max);
        return new RelayLoadOptions(
            Int("--matches", 500, 1, 5000),
            Int("--rate", 10, 1, 100),
            Int("--seconds", 30, 1, 300),
            Int("--core", 0, 0, Environment.ProcessorCount - 1),
            a.Contains("--bare"),
            Int("--workers", Math.Max(1, Environment.ProcessorCount - 1), 1, 64),
            Get("--flood") is { } flood ? Math.Clamp(long.Parse(flood, CultureInfo.InvariantCulture), 0, 100_000_000) : 0,
            Int("--flood-ports", 256, 1, 4096),
            Int("--flood-request-every", 8, 1, 1000));
    }
}
