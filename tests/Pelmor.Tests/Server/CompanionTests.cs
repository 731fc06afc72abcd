/*
 * Checks when a server started with a companion folder shuts itself down, and how the client's
 * HTTP calls behave around a server's start. A lease is a file in the lease folder whose name is a
 * process id, so the tests write such files for processes they control, then end the process or
 * delete the folder and wait for the server's shutdown task. One test calls the lease reader
 * directly to race it against the folder's removal. The last two use ServerHttp alone: a call made
 * before the server listens, and calls held back until a task completes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Pelmor.Platform.Backend;
using Pelmor.Server.Companion;

namespace Pelmor.Tests.Server;

/// <summary>The local server started beside the games: it stays while a game that joined runs, and goes after the last one.</summary>
public sealed class CompanionTests
{
    [Fact]
    public async Task TheServerStopsAndForgetsItsAddressOnceNoLeasedGameRuns()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pelmor-companion-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(dir, CompanionLeases.LeaseFolder));
        // A plain sleeping process plays the game, since a lease needs only a live process id. Its
        // 60 seconds outlast the waits below, so it ends when the test kills it and not by itself.
        using var game = Process.Start(new ProcessStartInfo("sleep", "60") { UseShellExecute = false })!;
        // The lease is in place before the server starts, so the server never runs without a live
        // game until the kill below.
        File.WriteAllText(Path.Combine(dir, CompanionLeases.LeaseFolder, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), "");
        File.WriteAllText(Path.Combine(dir, CompanionLeases.LeaseFolder, "999999999"), ""); // a game long gone

        await using var server = await TestServer.StartAsync(configure: o => o.CompanionDir = dir, dataDir: dir);
        // The test writes the address file itself, as base URL, space, process id, so that there
        // is one for the server to delete on its way out.
        File.WriteAllText(Path.Combine(dir, CompanionLeases.AddressFile), server.BaseUrl + " " + Environment.ProcessId);
        var stopped = server.Server.WaitForShutdownAsync();

        await Task.Delay(TimeSpan.FromSeconds(3));
        Assert.False(stopped.IsCompleted, "the server left while a game that joined it still ran");
        // Exactly one file is left: the lease of the dead process id was removed while the server
        // ran, and the live one was kept.
        Assert.Equal([game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], Directory.GetFiles(Path.Combine(dir, CompanionLeases.LeaseFolder)).Select(Path.GetFileName));

        game.Kill();
        await game.WaitForExitAsync();
        // WhenAny returns whichever task finished first, so a server that stays up fails the test
        // after 15 seconds instead of hanging it.
        Assert.Same(stopped, await Task.WhenAny(stopped, Task.Delay(TimeSpan.FromSeconds(15))));
        Assert.False(File.Exists(Path.Combine(dir, CompanionLeases.AddressFile)));
    }

    [Fact]
    public async Task TheServerStopsWhenItsCompanionFolderIsRemoved()
    {
        // Test runs and clean-ups remove the folder under a running server: with no folder no game
        // can find it or lease it, so it must not be left running for good.
        var dir = Path.Combine(Path.GetTempPath(), "pelmor-companion-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(dir, CompanionLeases.LeaseFolder));
        using var game = Process.Start(new ProcessStartInfo("sleep", "60") { UseShellExecute = false })!;
        File.WriteAllText(Path.Combine(dir, CompanionLeases.LeaseFolder, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), "");
        try
        {
            await using var server = await TestServer.StartAsync(configure: o => o.CompanionDir = dir);
            var stopped = server.Server.WaitForShutdownAsync();
            await Task.Delay(TimeSpan.FromSeconds(2));
            Assert.False(stopped.IsCompleted, "the server left while a game that joined it still ran");

            // The game still runs at this point, so the shutdown that follows can come only from
            // the missing folder, not from a lease that ended.
            Directory.Delete(dir, recursive: true);
            Assert.Same(stopped, await Task.WhenAny(stopped, Task.Delay(TimeSpan.FromSeconds(15))));
        }
        finally
        {
            game.Kill();
            await game.WaitForExitAsync();
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task AFolderRemovedWhileItsLeasesAreReadLeavesNoLiveLease()
    {
        // The folder can go between the check that it is there and the reading of its leases; the
        // watch must then see no lease (and stop on its next check), not fail and stop watching.
        var own = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The race depends on timing, and a single round could easily miss the moment between the
        // check and the read, hence many short rounds.
        for (var round = 0; round < 500; round++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "pelmor-companion-" + Guid.NewGuid().ToString("N")[..12]);
            var leaseDir = Path.Combine(dir, CompanionLeases.LeaseFolder);
            Directory.CreateDirectory(leaseDir);
            // The test's own process id is alive throughout, so a false answer at the end must
            // come from the folder being gone.
            File.WriteAllText(Path.Combine(leaseDir, own), "");
            var leases = new CompanionLeases(dir);
            // Both sides wait at the barrier, so that deleting and reading begin together.
            using var go = new Barrier(2);
            var remover = Task.Run(() =>
            {
                go.SignalAndWait();
                Directory.Delete(dir, recursive: true);
            });
            go.SignalAndWait();
            while (!remover.IsCompleted) leases.AnyAlive();
            // Awaiting the remover rethrows a failed deletion, so the last check runs only when
            // the folder is really gone.
            await remover;
            Assert.False(leases.AnyAlive());
        }
    }

    [Fact]
    public async Task AClientWaitingForItsServerIsAnsweredOnceItListens()
    {
        var port = FreePort();
        var url = new Uri("http://127.0.0.1:" + port + "/");
        // Without StartingUntil a refused connection is reported at once, which also shows that
        // nothing listens on the port yet.
        var refused = await new ServerHttp(url).GetAsync("health");
        Assert.True(refused.Refused);

        // With StartingUntil set, the same refusal keeps the call pending. It must complete by
        // itself once a server listens on this port, within the 90 seconds.
        var waiting = new ServerHttp(url) { StartingUntil = DateTime.UtcNow.AddSeconds(90) }.SendRawJsonAsync(HttpMethod.Post, "v1/auth/anonymous", "{}");
        await Task.Delay(600);
        Assert.False(waiting.IsCompleted);
        await using var server = await TestServer.StartAsync(configure: o => o.HttpPort = port);
        var answer = await waiting;
        Assert.True(answer.Ok, answer.Reason);
    }

    [Fact]
    public async Task CallsHeldForTheFirstScreenGoOutOnceItIsDrawn()
    {
        await using var server = await TestServer.StartAsync();
        var drawn = new TaskCompletionSource();
        var http = new ServerHttp(server.BaseUri) { SendsAfter = drawn.Task };

        var held = http.SendRawJsonAsync(HttpMethod.Post, "v1/auth/anonymous", "{}");
        await Task.Delay(300);
        Assert.False(held.IsCompleted);
        // The server's log shows that the request was never sent, and not merely that its answer
        // was late.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("signed in anonymously"));

        drawn.SetResult();
        Assert.True((await held).Ok);
        // A call given up while it is held does not go out either.
        using var cancel = new CancellationTokenSource();
        // This gate never opens, so only the cancellation can end the call. It ends with a result
        // that carries an error, not with an exception.
        var given = new ServerHttp(server.BaseUri) { SendsAfter = new TaskCompletionSource().Task }.GetAsync("health", ct: cancel.Token);
        cancel.Cancel();
        Assert.Equal("cancelled", (await given).Error);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener is closed on return, so that the
        // test's server can bind the number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
