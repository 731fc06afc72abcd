/*
 * Compares the bytes of a real match with those of a snapshot stream under the same conditions.
 * RunAsync starts a server in this process, launches this same program twice as "peer", and
 * meanwhile runs SnapshotRun on a second match through the same relay. Answer turns the
 * matchmaker's callbacks into tasks, Report takes the JSON line out of a peer's output, and Row
 * and Commands format the figures. The exit code is 0 when both peers saw their match end, and 1
 * otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pelmor.Platform.Net;
using Pelmor.Server.Hosting;

namespace Pelmor.NetFigures;

/// <summary>
/// The traffic of one whole match per direction: two game processes play through an in-process
/// server while, over the same relay, a snapshot pair sends what a 20 Hz snapshot scheme would.
/// Prints both side by side with the ratio of the wire bytes.
/// </summary>
public static class TrafficRun
{
    public static async Task<int> RunAsync(Options o)
    {
        var seconds = o.Double("seconds", 90);
        // The process id keeps runs going on side by side out of each other's data.
        var dataDir = Path.Combine(Path.GetTempPath(), "pelmor-netfigures-" + Environment.ProcessId);
        await using var server = await PelmorServer.StartAsync([], s =>
        {
            // Port 0 lets the system pick a free port; the ones in use are read back from the
            // server below.
            s.HttpPort = 0;
            s.RelayPort = 0;
            s.DataDir = dataDir;
        });
        try
        {
            Console.WriteLine($"server {server.BaseUrl}, relay udp {server.RelayPort}; a {seconds:0} s match");
            var hostPeer = StartPeer(server.BaseUrl, "Host FC", 11, seconds);
            // A head start for the first peer, so that it is in the lobby before the second. The
            // report labels the two by this starting order.
            await Task.Delay(1500);
            var guestPeer = StartPeer(server.BaseUrl, "Guest FC", 12, seconds);

            // The snapshot pair: its own match on the same matchmaker and relay.
            // Two users, each signed in by its own matchmaker client.
            var hostMm = new HttpMatchmaker(a => a()) { BaseUri = server.BaseUrl };
            var guestMm = new HttpMatchmaker(a => a()) { BaseUri = server.BaseUrl };
            var created = await Answer(cb => hostMm.CreateMatch("snapshots", 2, false, "", "", "", 9, 1, cb));
            // Needs the network id from the answer to CreateMatch, so the two requests cannot run
            // together.
            var joined = await Answer(cb => guestMm.JoinMatch(created.NetworkId, "", "", "", 9, 1, cb));
            // SnapshotRun.Run blocks its thread for the whole time, so it gets a pool thread while
            // the peers' output is read here.
            var snapshots = Task.Run(() => SnapshotRun.Run(created, joined, seconds));

            var host = await Report(hostPeer);
            var guest = await Report(guestPeer);
            var (snapHost, snapGuest) = await snapshots;

            Console.WriteLine();
            Console.WriteLine($"match: score {host.GetProperty("score")}, online {host.GetProperty("online")}/{guest.GetProperty("online")}, connected {host.GetProperty("connectedSeconds")} s");
            Console.WriteLine($"commands host→guest: {Commands(host)}");
            Console.WriteLine($"commands guest→host: {Commands(guest)}");
            Console.WriteLine($"snapshots: {SnapshotRun.SnapshotBytes} B, {SnapshotRun.Hz} a second each way for {seconds:0} s (the match's own connection also covers kick-offs and goal pauses)");
            Console.WriteLine();
            Console.WriteLine("direction      | commands: payload B | wire B  | snapshots 20 Hz: payload B | wire B  | commands/snapshots on the wire");
            Row("host → guest", host, snapHost);
            Row("guest → host", guest, snapGuest);
            return host.GetProperty("over").GetBoolean() && guest.GetProperty("over").GetBoolean() ? 0 : 1;
        }
        finally
        {
            // The folder is temporary, so an I/O error while deleting it is passed over and leaves
            // the exit code as it is.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Row(string direction, JsonElement peer, SnapshotRun.Side snap)
    {
        var user = peer.GetProperty("userBytes").GetInt64();
        var full = peer.GetProperty("fullBytes").GetInt64();
        // Wire bytes of the commands over those of the snapshots: 50,000 against 200,000 prints as
        // 0.250 (1/4.0).
        var ratio = (double)full / snap.FullBytes;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-14} | {1,19:N0} | {2,7:N0} | {3,26:N0} | {4,7:N0} | {5:0.000} (1/{6:0.0})",
            direction, user, full, snap.UserBytes, snap.FullBytes, ratio, 1 / ratio));
    }

    /// <summary>
    /// Gives entries such as "Name 12 (340 B)". The lookup in commandBytes relies on PeerRun
    /// writing both objects with the same names.
    /// </summary>
    private static string Commands(JsonElement peer) =>
        string.Join(", ", peer.GetProperty("commands").EnumerateObject().Select(p =>
            p.Name + " " + p.Value.GetInt64() + " (" + peer.GetProperty("commandBytes").GetProperty(p.Name).GetInt64() + " B)"));

    private static Process StartPeer(string server, string name, int seed, double seconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet Pelmor.NetFigures.dll", the child needs the assembly again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(TrafficRun).Assembly.Location);
        // Name and value pairs as Options.Parse expects them after the command word. ArgumentList
        // keeps "Host FC" one argument in spite of its space, and the invariant culture matches
        // how the child parses its numbers.
        foreach (var a in new[] { "peer", "--server", server, "--name", name, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--match-seconds", seconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static async Task<JsonElement> Report(Process peer)
    {
        // Started before standard output is read, so that a child writing many errors does not
        // block on a full pipe. The text is used only when no report came.
        var stderr = peer.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (await peer.StandardOutput.ReadLineAsync() is { } line) lines.Add(line);
        await peer.WaitForExitAsync();
        // Other output may share the stream, so the last line that opens with a brace is taken as
        // the report.
        var json = lines.LastOrDefault(l => l.StartsWith('{'));
        if (json == null) throw new InvalidOperationException("peer reported nothing:\n" + string.Join("\n", lines.TakeLast(30)) + await stderr);
        return JsonDocument.Parse(json).RootElement;
    }

    private static async Task<MatchInfo> Answer(Action<MatchInfoCallback> call)
    {
        // Continuations run asynchronously, so the code after the await does not run inside the
        // matchmaker's callback.
        var done = new TaskCompletionSource<MatchInfo>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Success without a match counts as a failure too, so the caller gets a match or an
        // exception.
        call((ok, info, m) => { if (ok && m != null) done.TrySetResult(m); else done.TrySetException(new InvalidOperationException(info)); });
        // An answer that does not come within ten seconds ends in a TimeoutException.
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
