namespace Pelmor.Server.Companion;

/// <summary>
/// Runs the server as the companion of the games started beside it: once no lease names a live
/// game (checked every second, twice in a row), the server forgets its address and stops.
/// </summary>
public static class CompanionWatch
{
    public static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(1);

    /// <summary>Starts the watch when the options name a companion folder; one call from the host wiring.</summary>
    public static void Start(WebApplication app, string companionDir)
    {
        if (string.IsNullOrWhiteSpace(companionDir)) return;
        var leases = new CompanionLeases(companionDir);
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(CompanionWatch));
        var stopping = lifetime.ApplicationStopping;
        lifetime.ApplicationStarted.Register(() => _ = Task.Run(() => WatchLoudlyAsync(leases, lifetime, logger, stopping)));
        lifetime.ApplicationStopped.Register(() => leases.ForgetAddress(Environment.ProcessId));
    }

    /// <summary>Nobody awaits the watch: a fault that ended it is logged, or the server would run on unwatched without a word.</summary>
    private static async Task WatchLoudlyAsync(CompanionLeases leases, IHostApplicationLifetime lifetime, ILogger logger, CancellationToken stopping)
    {
        try
        {
            await WatchAsync(leases, lifetime, logger, stopping);
        }
        catch (Exception e)
        {
            logger.LogError(e, "companion: the watch failed, the server no longer stops by itself");
        }
    }

    private static async Task WatchAsync(CompanionLeases leases, IHostApplicationLifetime lifetime, ILogger logger, CancellationToken stopping)
    {
        var emptyChecks = 0;
        while (!stopping.IsCancellationRequested)
        {
            try { await Task.Delay(CheckEvery, stopping); }
            catch (OperationCanceledException) { return; }
            // With its folder gone no game can find this server or leave a lease for it: stop.
            if (!Directory.Exists(leases.Folder))
            {
                logger.LogInformation("companion: the companion folder is gone, stopping");
                lifetime.StopApplication();
                return;
            }
            if (leases.AnyAlive())
            {
                emptyChecks = 0;
                continue;
            }
            if (++emptyChecks < 2) continue;

            // Decided under the scripts' lock: a game that is joining right now either finds the
            // address gone (and starts its own server) or has left its lease, which is seen here.
            using var held = leases.TryLock(TimeSpan.FromSeconds(5));
            if (held == null || leases.AnyAlive())
            {
                emptyChecks = 0;
                continue;
            }
            leases.ForgetAddress(Environment.ProcessId);
            logger.LogInformation("companion: no game is left, stopping");
            lifetime.StopApplication();
            return;
        }
    }
}
