using Pelmor.Game.AI;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Match;

/// <summary>
/// Sets a recorded match up again in a scene, as it was: the tunable values, the session's role,
/// both sides with their AI settings, and the recorded seed, touches and commands. Nothing it
/// plays is saved: the progress it reports to is a throwaway one.
/// </summary>
public static class ReplayBoot
{
    /// <summary>Sets the recorded match up again; withView false plays it without a screen (a check).</summary>
    public static Match start(Scene scene, MatchRecording recording, bool withView = true)
    {
        applyTunables(recording);
        MatchProgress.current = new MemoryMatchProgress { myTeamInfo = recording.mySide.info.Clone(), isTutorialPlayed = recording.tutorialPlayed };
        MatchProgress.analytics = new SilentMatchAnalytics();
        GameColors.init();
        // A check needs no screens at all; played in the window it shows the match screen.
        if (withView && (ScreenManager.instance == null || ScreenManager.instance.Scene != scene)) ScreenManager.init(scene);
        var net = NetManager.instance != null && NetManager.instance.Scene == scene ? NetManager.instance : NetManager.Create(scene, withView);
        net.matchesWithoutView = !withView;
        if (recording.isSingleUser) net.StartLocalServer();
        else
        {
            // An online match again, without the rival: its commands come from the replay, and
            // nothing is sent (there is no connection).
            net.isSingleUser = false;
            net.isServer = recording.isServer;
        }
        var match = net.readyMatch(recording.rivalSide.info.Clone(), Copy(recording.rivalSide.ai), 0f, recording);
        applySide(match.teamA, recording.teamA);
        applySide(match.teamB, recording.teamB);
        return match;
    }

    /// <summary>Puts the recorded tunable values in force (for the whole process, as the backend's would be).</summary>
    public static void applyTunables(MatchRecording recording)
    {
        var config = new RemoteConfig();
        config.SetDefaults(ServerConnector.ConfigDefaults());
        foreach (var (key, value) in recording.tunables) config.SetActive(key, value);
        ServerConnector.remoteConfig = config;
    }

    private static void applySide(Team team, RecordedSide side)
    {
        var own = team.aiSettings;
        own.level = side.ai.level;
        own.seingGoalMult = side.ai.seingGoalMult;
        own.safeAroundMult = side.ai.safeAroundMult;
        own.goalDistMult = side.ai.goalDistMult;
        if (!side.isAITeam || team.isAITeam) return;
        // The user's side played by the computer (the simulator's matches).
        team.isAITeam = true;
        team.FSM.controlType = AIControlType.FullAI;
        foreach (var p in team.players) p.FSM.controlType = AIControlType.FullAI;
    }

    private static AISettings Copy(AISettings a) => new()
    {
        level = a.level,
        seingGoalMult = a.seingGoalMult,
        safeAroundMult = a.safeAroundMult,
        goalDistMult = a.goalDistMult,
    };
}
