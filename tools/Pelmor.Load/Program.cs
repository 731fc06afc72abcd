using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pelmor.Protocol;

// Record-write load on loopback: starts the server as its own process pinned to one core, signs in
// a few users, then a bounded number of writers PUT users/{uid} records for a fixed time.
//   dotnet run -c Release --project tools/Pelmor.Load -- [--seconds 10] [--writers 16] [--users 32]
//       [--core 0] [--postgres "Host=…"] [--max-requests 2000000]
// Relay load: a cluster of N nodes, matches through their matchmakers, two players each sending
// commands through the relays (or, with --bare, through one forwarder without token checks).
//   dotnet run -c Release --project tools/Pelmor.Load -- relay [--nodes 1] [--postgres "Host=…"]
//       [--matches 500] [--rate 10] [--seconds 30] [--shards 2] [--cores-per-node 3] [--core 0]
//       [--pair-rate 100] [--workers 14] [--bare] [--relay-loop one-thread|library] [--flood 1000000] [--flood-ports 256] [--flood-request-every 8]
//   --flood N sends N forged datagrams at the (first) relay over the run (refused connection requests,
//   then channel packets from the same ports) and reports that server's log lines and resident memory.

if (args.Length > 0 && args[0] == "relay")
{
    Pelmor.Load.RelayLoadOptions relayOptions;
    try { relayOptions = Pelmor.Load.RelayLoadOptions.Parse(args[1..]); }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine("relay: " + e.Message);
        return 2;
    }
    return await Pelmor.Load.RelayLoad.RunAsync(relayOptions);
}
if (args.Length > 0 && args[0] == "bare-forwarder")
{
    var i = Array.IndexOf(args, "--max-seconds");
    return Pelmor.Load.BareForwarder.Run(i > 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : 600, args.Contains("--one-thread"));
}

var opts = Args.Parse(args);
var serverDll = Path.Combine(AppContext.BaseDirectory, "Pelmor.Server.dll");
var dataDir = Path.Combine(Path.GetTempPath(), "pelmor-load-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);

var serverArgs = new List<string> { serverDll, "--http-port", "0", "--relay-port", "0", "--data-dir", dataDir };
if (opts.Postgres != null) { serverArgs.Add("--postgres"); serverArgs.Add(opts.Postgres); }
var psi = new ProcessStartInfo(File.Exists("/usr/bin/taskset") ? "/usr/bin/taskset" : "dotnet")
{
    RedirectStandardOutput = true,
    RedirectStandardError = true,
    UseShellExecute = false,
};
if (psi.FileName.EndsWith("taskset", StringComparison.Ordinal)) { psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(opts.Core.ToString(CultureInfo.InvariantCulture)); psi.ArgumentList.Add("dotnet"); }
foreach (var a in serverArgs) psi.ArgumentList.Add(a);
psi.Environment["Logging__LogLevel__Default"] = "Warning";
psi.Environment["Logging__LogLevel__Pelmor.Server.Hosting.PelmorServer"] = "Information";
psi.Environment["Logging__LogLevel__Pelmor.Server"] = "Information";
// The writers sign in their users from this one address, faster than any player would.
psi.Environment["Pelmor__RateLimits__SignIn__Permits"] = "0";

using var server = Process.Start(psi)!;
string? baseUrl = null;
var started = Stopwatch.StartNew();
while (baseUrl == null && started.Elapsed < TimeSpan.FromSeconds(20))
{
    var line = await server.StandardOutput.ReadLineAsync();
    if (line == null) break;
    var at = line.IndexOf("http=", StringComparison.Ordinal);
    if (line.Contains("server started") && at >= 0) baseUrl = line[(at + 5)..].Split(' ')[0];
}
if (baseUrl == null)
{
    Console.Error.WriteLine("server did not start: " + await server.StandardError.ReadToEndAsync());
    return 1;
}
// Keep the server's output flowing so it never blocks on a full pipe.
_ = Task.Run(async () => { while (await server.StandardOutput.ReadLineAsync() != null) { } });
_ = Task.Run(async () => { while (await server.StandardError.ReadLineAsync() != null) { } });

try
{
    // The load itself stays off the server's core.
    var others = Enumerable.Range(0, Environment.ProcessorCount).Where(c => c != opts.Core).Aggregate(0L, (m, c) => m | (1L << c));
    if (others != 0 && OperatingSystem.IsLinux()) Process.GetCurrentProcess().ProcessorAffinity = (nint)others;

    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = opts.Writers }) { BaseAddress = new Uri(baseUrl + "/") };
    var users = new List<SignInResponse>();
    for (var i = 0; i < opts.Users; i++)
    {
        var r = await http.PostAsync("v1/auth/anonymous", null);
        users.Add(JsonSerializer.Deserialize<SignInResponse>(await r.Content.ReadAsStringAsync(), WireJson.Options)!);
    }
    var record = "{\"fbId\":\"100000000000001\",\"name\":\"Ayşe Yılmaz\",\"photoUrl\":\"http://127.0.0.1/v1/social/picture/100000000000001?width=400&height=400\",\"gender\":\"female\",\"email\":\"ayse.yilmaz@example.com\",\"lastDeviceUId\":\"load\",\"lastUpdatedTime\":1766500000,\"ageRange\":21,\"timeZone\":3}";

    async Task<(long ok, long failed, List<double> lat)> Writer(int w, TimeSpan duration, long budget)
    {
        long ok = 0, failed = 0;
        var lat = new List<double>();
        var sw = Stopwatch.StartNew();
        var n = 0;
        while (sw.Elapsed < duration && ok + failed < budget)
        {
            var u = users[(w + n++) % users.Count];
            using var req = new HttpRequestMessage(HttpMethod.Put, "v1/db/users/" + u.Uid) { Content = new StringContent(record, Encoding.UTF8, "application/json") };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", u.Token);
            var t0 = Stopwatch.GetTimestamp();
            using var resp = await http.SendAsync(req);
            lat.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (resp.IsSuccessStatusCode) ok++; else failed++;
        }
        return (ok, failed, lat);
    }

    // Warm-up, then the measured run.
    await Task.WhenAll(Enumerable.Range(0, opts.Writers).Select(w => Writer(w, TimeSpan.FromSeconds(2), long.MaxValue)));
    var budgetPerWriter = opts.MaxRequests / opts.Writers;
    var clock = Stopwatch.StartNew();
    var results = await Task.WhenAll(Enumerable.Range(0, opts.Writers).Select(w => Writer(w, TimeSpan.FromSeconds(opts.Seconds), budgetPerWriter)));
    var elapsed = clock.Elapsed.TotalSeconds;
    var okAll = results.Sum(r => r.ok);
    var failedAll = results.Sum(r => r.failed);
    var lats = results.SelectMany(r => r.lat).OrderBy(x => x).ToArray();
    double P(double q) => lats.Length == 0 ? 0 : lats[Math.Min(lats.Length - 1, (int)(q * lats.Length))];
    Console.WriteLine($"database={(opts.Postgres != null ? "postgresql" : "sqlite")} server-core={opts.Core} writers={opts.Writers} seconds={elapsed:F1} " +
                      $"writes={okAll} failed={failedAll} rps={okAll / elapsed:F0} p50={P(0.5):F2}ms p99={P(0.99):F2}ms");
    return failedAll == 0 ? 0 : 2;
}
finally
{
    try { server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
    await server.WaitForExitAsync();
    try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
}

sealed record Args(int Seconds, int Writers, int Users, int Core, string? Postgres, long MaxRequests)
{
    public static Args Parse(string[] a)
    {
        string? Get(string name) { var i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? a[i + 1] : null; }
        return new Args(
            Math.Clamp(int.Parse(Get("--seconds") ?? "10", CultureInfo.InvariantCulture), 1, 120),
            Math.Clamp(int.Parse(Get("--writers") ?? "16", CultureInfo.InvariantCulture), 1, 256),
            Math.Clamp(int.Parse(Get("--users") ?? "32", CultureInfo.InvariantCulture), 1, 10_000),
            int.Parse(Get("--core") ?? "0", CultureInfo.InvariantCulture),
            Get("--postgres") ?? (Environment.GetEnvironmentVariable("PELMOR_TEST_POSTGRES") is { Length: > 0 } pg ? pg : null),
            long.Parse(Get("--max-requests") ?? "2000000", CultureInfo.InvariantCulture));
    }
}
