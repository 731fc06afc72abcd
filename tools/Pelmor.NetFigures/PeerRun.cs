/*
 * Plays one side of an online match against the wall clock and counts what its transport sends.
 * Run first sets the match length and the team, then boots the game, puts the counting transport
 * in place and opens the lobby. The loop steps frames until shortly after the match is over or the
 * time limit passes, and TakeTheControls runs after each frame. The counters then become one line
 * of JSON on standard output, which TrafficRun reads back by property name, so a renamed key must
 * change there too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Net;
using Pelmor.Platform.Scene;

namespace Pelmor.NetFigures;

/// <summary>
/// One device of the traffic run, in a process of its own: the game on the headless host, booted
/// into the online lobby, the computer at the user's controls, stepped in real time until the
/// match is over. Prints one JSON line with what it sent.
/// </summary>
public static class PeerRun
{
    public static int Run(Options o)
    {
        var server = o.Get("server", "");
        var name = o.Get("name", "Peer");
        var matchSeconds = o.Double("match-seconds", 90);
        ServerConnector.remoteConfig.SetActive(ServerConnector.RConfigMatchTime, matchSeconds.ToString(CultureInfo.InvariantCulture));
        MatchProgress.current = new MemoryMatchProgress { myTeamInfo = new TeamInfoData { teamName = name, star = 1 } };

        var host = new HeadlessHost(o.Int("seed", 1));
        var net = OnlineBoot.prepare(host.Scene, server);
        var counting = new CountingTransport(new LiteNetTransport());
        // Set before the lobby opens, so that the connection made from there goes through the
        // counter.
        net.transport = counting;
        ScreenManager.showScreen(ScreenPath.Lobby);

        var clock = Stopwatch.StartNew();
        var frames = 0L;
        double? connectedAt = null, overAt = null;
        // Wall-clock seconds, with a minute beyond the match's own time: a 90 s match gets 150 s.
        // Past that the loop ends with overAt still null and the exit code is 1.
        var limit = matchSeconds + 60;
        while (clock.Elapsed.TotalSeconds < limit)
        {
            host.RunFrames(1);
            frames++;
            TakeTheControls(net);
            if (connectedAt == null && net.connectionEstablished) connectedAt = clock.Elapsed.TotalSeconds;
            if (overAt == null && net.match?.state == MatchStateEnum.OVER) overAt = clock.Elapsed.TotalSeconds;
            // A moment after the end, for the last acknowledgements.
            if (overAt != null && clock.Elapsed.TotalSeconds > overAt + 1.5) break;
            // Keeps 60 frames to a real second. With 120 frames done after 1.9 s the run is 0.1 s
            // ahead and sleeps that long; when it is behind it does not sleep, and so catches up.
            var ahead = frames / 60.0 - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }

        var m = net.match;
        var codes = new Dictionary<string, long>();
        var bytes = new Dictionary<string, long>();
        for (var c = 0; c < 256; c++)
        {
            // Codes that were not sent stay out of both dictionaries, which therefore hold the
            // same keys.
            if (counting.CommandsByCode[c] == 0) continue;
            var label = c < NetworkCMDManager.CommandCount ? ((NetworkCMDManager.Command)c).ToString() : c.ToString(CultureInfo.InvariantCulture);
            codes[label] = counting.CommandsByCode[c];
            bytes[label] = counting.BytesByCode[c];
        }
        var report = new Dictionary<string, object?>
        {
            ["name"] = name,
            ["isServer"] = net.isServer,
            ["online"] = !net.isSingleUser,
            ["over"] = overAt != null,
            ["score"] = m == null ? "" : m.teamAScore + "-" + m.teamBScore,
            ["connectedSeconds"] = connectedAt == null ? 0 : Math.Round((overAt ?? clock.Elapsed.TotalSeconds) + 1.5 - connectedAt.Value, 2),
            ["userBytes"] = counting.OutgoingUserBytes,
            ["fullBytes"] = counting.OutgoingFullBytes,
            ["commands"] = codes,
            ["commandBytes"] = bytes,
        };
        System.Console.WriteLine(JsonSerializer.Serialize(report));
        host.Scene.DestroyAll();
        return overAt != null ? 0 : 1;
    }

    /// <summary>
    /// Called after each frame because the match and its teams appear some time after the boot;
    /// until then it returns early. It replaces the UserControlled type alone, so a player under
    /// another kind of control keeps it.
    /// </summary>
    private static void TakeTheControls(NetManager net)
    {
        var m = net.match;
        if (m?.teamA == null) return;
        var mine = m.getMyTeam();
        if (mine.FSM.controlType == AIControlType.UserControlled) mine.FSM.controlType = AIControlType.FullAI;
        foreach (var p in mine.players)
            if (p.FSM.controlType == AIControlType.UserControlled) p.FSM.controlType = AIControlType.FullAI;
    }
}
