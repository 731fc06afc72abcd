using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Platform.Scene;

namespace Pelmor.Sim;

/// <summary>
/// Plays N seeded matches across threads, one scene at a time per thread. Match i uses seed + i
/// and lands at position i, so the results do not depend on how many threads played them.
/// </summary>
public static class SimRunner
{
    public static MatchOutcome[] run(AILevelEnum home, AILevelEnum away, int matches, int seed, int threads, Action<int>? progress = null, int frameRate = SimOptions.DefaultFrameRate, string? replayDir = null, bool humanHome = false)
    {
        var outcomes = new MatchOutcome[matches];
        var next = -1;
        var done = 0;
        Exception? failure = null;
        using var errors = new ErrorWatch();
        void Work()
        {
            // Content and sprites are read once per thread, not once per match.
            var services = HostServices.Headless();
            // Each worker writes its matches' replays (the folder is per thread, like the scenes).
            ReplayStore.directory = replayDir;
            int i;
            while (failure == null && (i = Interlocked.Increment(ref next)) < matches)
            {
                ErrorWatch.Watch();
                try { outcomes[i] = playOne(seed + i, home, away, services, frameRate, humanHome: humanHome); }
                catch (Exception e) { failure ??= new InvalidOperationException("match with seed " + (seed + i) + " failed", e); }
                if (ErrorWatch.Take() is { Count: > 0 } logged)
                    failure ??= new InvalidOperationException("match with seed " + (seed + i) + " logged " + logged.Count + " error(s); the first:\n" + logged[0]);
                progress?.Invoke(Interlocked.Increment(ref done));
            }
        }
        var workers = Enumerable.Range(0, Math.Clamp(threads, 1, matches))
            .Select(k => new Thread(Work, 4 << 20) { Name = "sim-" + k, IsBackground = true })
            .ToList();
        foreach (var t in workers) t.Start();
        foreach (var t in workers) t.Join();
        if (errors.Elsewhere is { Count: > 0 } elsewhere)
            failure ??= new InvalidOperationException("the matches logged " + elsewhere.Count + " error(s) off their threads; the first:\n" + elsewhere[0]);
        if (failure != null) throw failure;
        return outcomes;
    }

    public static MatchOutcome playOne(int seed, AILevelEnum home, AILevelEnum away, HostServices? services = null, int frameRate = SimOptions.DefaultFrameRate, TextWriter? trace = null, bool humanHome = false)
    {
        // A replay is only kept (and so only worth its per-step hashes) with a replay folder.
        var match = AIMatch.create(seed, home, away, services, frameRate, trace, humanHome, keepStepHashes: ReplayStore.directory != null);
        match.playToEnd();
        var outcome = match.outcome(seed);
        match.host.Scene.DestroyAll();
        return outcome;
    }
}
