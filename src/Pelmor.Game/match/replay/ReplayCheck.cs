using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Match;

/// <summary>
/// What playing a replay again headless showed: agreement, or the first step where the two part;
/// or that the replay cannot be checked at all (verifiable false).
/// </summary>
public sealed record ReplayVerdict(bool agrees, int firstDifferentStep, string detail, bool verifiable = true);

/// <summary>
/// Plays a replay again on the headless host, one step a frame, and compares it with what was
/// recorded: the state hash at every step, then the final score, clock and hash.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Steps a replay may run past its recorded end before it counts as not ending.</summary>
    public const int GraceSteps = 500;

    /// <summary>Why a replay of the guided first match is not played again.</summary>
    public const string TutorialNotVerifiable = "a replay of the guided first match cannot be checked: the lesson moves the players itself, not through touches";

    public static ReplayVerdict verify(MatchRecording recording, HostServices? services = null)
    {
        // Played again it would part at the lesson's first move and read as a different match.
        if (!recording.tutorialPlayed) return new ReplayVerdict(false, 0, TutorialNotVerifiable, verifiable: false);
        var end = recording.end!;
        var oldConfig = ServerConnector.remoteConfig;
        var host = new HeadlessHost(recording.seed, services, GameTime.DefaultFixedDeltaTime);
        try
        {
            var match = ReplayBoot.start(host.Scene, recording, withView: false);
            var recorder = match.recorder;
            var time = host.Scene.Time;
            while (!recorder.finished && recorder.step(time) < end.step + GraceSteps)
            {
                host.Scene.Frame(GameTime.DefaultFixedDeltaTime);
                // A match left before its end stops where it was left.
                if (!recorder.finished && end.state != MatchStateEnum.OVER && recorder.step(time) >= end.step) recorder.finish(match);
            }
            if (!recorder.finished) recorder.finish(match);
            return compare(recording, recorder.recording);
        }
        finally
        {
            host.Scene.DestroyAll();
            ServerConnector.remoteConfig = oldConfig;
        }
    }

    /// <summary>The first step whose hash differs, else the end; agreement when neither does.</summary>
    public static ReplayVerdict compare(MatchRecording recorded, MatchRecording replayed)
    {
        var a = recorded.stepHashes();
        var b = replayed.stepHashes();
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
            if (a[i] != b[i]) return new ReplayVerdict(false, i + 1, "the state differs from step " + (i + 1));
        var e1 = recorded.end!;
        var e2 = replayed.end!;
        if (e1.scoreA != e2.scoreA || e1.scoreB != e2.scoreB)
            return new ReplayVerdict(false, Math.Min(e1.step, e2.step), "the score differs: " + e1.scoreA + "-" + e1.scoreB + " recorded, " + e2.scoreA + "-" + e2.scoreB + " replayed");
        if (e1.step != e2.step || a.Length != b.Length)
            return new ReplayVerdict(false, Math.Min(e1.step, e2.step) + 1, "the match ends at step " + e2.step + " instead of " + e1.step);
        if (e1.remainingTime != e2.remainingTime || e1.state != e2.state || e1.hash != e2.hash)
            return new ReplayVerdict(false, e1.step, "the end state differs");
        return new ReplayVerdict(true, 0, "replay verified");
    }
}
