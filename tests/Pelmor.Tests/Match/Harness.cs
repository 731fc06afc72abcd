using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using MatchObject = Pelmor.Game.Match.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>Match tests share the match's static seams, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MatchCollection
{
    public const string Name = "Match";
}

/// <summary>
/// An offline match on the headless host, with scripted touches: drag a player along spots, tap
/// to pass, hold in front of the rival goal to shoot, and run the clock.
/// </summary>
public sealed class Harness
{
    /// <summary>
    /// A harness frame is one fixed step long, so a test's frame is one step of the match (the
    /// match moves only on steps; other frame rates are the frame-rate tests' business).
    /// </summary>
    public const float Frame = GameTime.DefaultFixedDeltaTime;

    private Harness(int seed, AILevelEnum level, MemoryMatchProgress progress, bool? onlineHost = null, TeamInfoData? rivalInfo = null, Func<int, string?>? catalogue = null)
    {
        Progress = progress;
        MatchProgress.current = progress;
        MatchProgress.analytics = Analytics;
        MatchItems.findAssetName = catalogue;
        MatchSounds.player = Sounds.Add;
        MatchText.translator = null;
        StateMachine.stateOverride = null;
        // Screens and popups of an earlier test's scene must not answer this one's keys.
        BaseScreen.reset();
        BasePopup.reset();
        BasePopover.reset();
        Host = new HeadlessHost(seed, frameTime: Frame);
        Scene = Host.Scene;
        if (onlineHost == null)
        {
            Match = MatchBoot.startOfflineMatch(Scene, level);
            Net = NetManager.instance!;
        }
        else
        {
            // An online session as far as the match sees it: commands go to the recorder, nothing arrives.
            GameColors.init();
            ScreenManager.init(Scene);
            Net = NetManager.Create(Scene);
            Net.isSingleUser = false;
            Net.isServer = onlineHost.Value;
            Net.commands = Commands;
            Match = Net.readyMatch(rivalInfo ?? MatchBoot.rivalTeamInfo(level), null, 0f);
        }
        Net.commands = Commands;
        Screen = (MatchScreen)BaseScreen.currentScreen!;
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public NetManager Net { get; }
    public MatchObject Match { get; }
    public MatchScreen Screen { get; }
    public Pitch Pitch => Screen.pitch;
    public Ball Ball => Screen.ball;
    public MemoryMatchProgress Progress { get; }
    public RecordingCommandSink Commands { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public List<string> Sounds { get; } = new();

    /// <summary>A match set up with a seed; by default run until it is being played.</summary>
    public static Harness Create(int seed = 1, AILevelEnum level = AILevelEnum.NORMAL, bool untilPlaying = true, MemoryMatchProgress? progress = null)
    {
        var h = new Harness(seed, level, progress ?? new MemoryMatchProgress());
        if (untilPlaying) h.RunUntil(() => h.Match.state == MatchStateEnum.PLAYING, 10f);
        return h;
    }

    /// <summary>A match of an online session on the hosting (true) or the joining (false) device.</summary>
    public static Harness CreateOnline(bool host, TeamInfoData? rivalInfo = null, MemoryMatchProgress? progress = null, Func<int, string?>? catalogue = null) =>
        new(1, AILevelEnum.NORMAL, progress ?? new MemoryMatchProgress(), host, rivalInfo, catalogue);

    public Player Player(byte id) => Match.getPlayerById(id)!;
    public PitchSpot Spot(int index) => Pitch.getPitchSpotByIndex(index)!;

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public void RunFrames(int frames) => Host.RunFrames(frames);

    /// <summary>Runs until the condition holds; fails the test when it does not within the time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds)
    {
        var held = Host.RunUntil(condition, (int)(maxSeconds / Frame) + 1);
        Assert.True(held, "condition not reached within " + maxSeconds + " s");
    }

    /// <summary>Holds both team machines, so no team state hands out roles; the players' own machines still run.</summary>
    public void SilenceTeams()
    {
        Match.teamA.FSM.controlType = AIControlType.Suspended;
        Match.teamB.FSM.controlType = AIControlType.Suspended;
    }

    /// <summary>Holds the computer side still: its machines make no decision.</summary>
    public void SilenceRival()
    {
        var rival = Match.getMyRival();
        rival.FSM.controlType = AIControlType.Suspended;
        foreach (var p in rival.players) p.FSM.controlType = AIControlType.Suspended;
    }

    /// <summary>Holds the user's side still too, so nothing but the script moves.</summary>
    public void SilenceBoth()
    {
        SilenceRival();
        var mine = Match.getMyTeam();
        mine.FSM.controlType = AIControlType.Suspended;
        foreach (var p in mine.players) p.FSM.controlType = AIControlType.Suspended;
    }

    /// <summary>Puts a player on a spot at once, standing.</summary>
    public void Place(byte playerId, int spotIndex)
    {
        var p = Player(playerId);
        var spot = Spot(spotIndex);
        p.clearSpots(null);
        p.transportToSpot(spot, false, 0f);
        p.clearSpots(spot);
        RunFrames(1);
    }

    /// <summary>Stands a player at an exact position with no path (for geometry set-ups; run no frames after).</summary>
    public void Stand(byte playerId, Vector2 position) => Player(playerId).standAt(position);

    /// <summary>Stands a player on the centre of a spot.</summary>
    public void Stand(byte playerId, int spotIndex) => Player(playerId).standAt(Spot(spotIndex).position);

    /// <summary>Moves every player of a side far out of the way, onto the rival's corner of the pitch.</summary>
    public void ClearAway(Team team)
    {
        var y = team.isTeamA ? 1773f : 148f;
        for (var i = 0; i < team.players.Count; i++) team.players[i].standAt(new Vector2(70 + 65 * i, y));
    }

    /// <summary>Gives the ball to a player where it stands.</summary>
    public void Give(byte playerId)
    {
        var p = Player(playerId);
        Ball.changeOwner(p, p.currSpot, p.currSpot, 0, false);
        RunFrames(1);
    }

    /// <summary>Presses a player and drags the finger through the spots, then lets go.</summary>
    public void Drag(byte playerId, params int[] spots)
    {
        var input = Scene.Input;
        var p = Player(playerId);
        input.QueueDown(World(p.position));
        RunFrames(1);
        foreach (var index in spots)
        {
            var target = World(Spot(index).position);
            var from = input.Position;
            // Several moves per spot, as a finger would report them.
            for (var k = 1; k <= 4; k++)
            {
                input.QueueMove(Vector2.Lerp(from, target, k / 4f));
                RunFrames(1);
            }
        }
        input.QueueUp(input.Position);
        RunFrames(1);
    }

    /// <summary>Taps the pitch at a spot (a pass there when the user has the ball).</summary>
    public void Pass(int toSpot) => Tap(Spot(toSpot).position);

    /// <summary>Taps a team-mate: a pass to where it stands.</summary>
    public void PassTo(byte playerId) => Tap(Player(playerId).position);

    /// <summary>Presses in front of the rival goal, holds until the bar reaches the power, and releases (aimed through aimPoint).</summary>
    public void Shoot(float power, Vector2? aimPoint = null)
    {
        var input = Scene.Input;
        var at = World(aimPoint ?? new Vector2(557.5f, 1700f));
        input.QueueDown(at);
        RunFrames(1);
        var bar = Pitch.powerBar!;
        for (var i = 0; i < 120 && bar.isShown && bar.power < power; i++) RunFrames(1);
        input.QueueUp(at);
        RunFrames(1);
    }

    public void Tap(Vector2 pitchPosition)
    {
        var input = Scene.Input;
        input.QueueDown(World(pitchPosition));
        RunFrames(1);
        input.QueueUp(World(pitchPosition));
        RunFrames(1);
    }

    public Vector2 World(Vector2 pitchPosition) => Pitch.Node.LocalToWorld(pitchPosition);
}

/// <summary>Keeps every command the match would have sent.</summary>
public sealed class RecordingCommandSink : IMatchCommandSink
{
    public List<string> Sent { get; } = new();

    public void CmdAddStartingSpot(byte playerId, int targetSpot, int timeStamp) => Sent.Add($"AddStartingSpot {playerId} {targetSpot}");
    public void CmdAddTargetSpot(byte playerId, int targetSpot) => Sent.Add($"AddSpot {playerId} {targetSpot}");
    public void CmdClearTargetSpots(byte playerId, int stopSpotIndex) => Sent.Add($"ClearSpots {playerId} {stopSpotIndex}");
    public void CmdShoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId) => Sent.Add($"Shoot {playerId} {spotIndex} {shootPower} {intersectPlayerId}");
    public void CmdPass(byte playerId, int spotIndex, int timeStamp) => Sent.Add($"Pass {playerId} {spotIndex}");
    public void CmdSetFreeze(byte playerId, bool value, float waitSeconds, bool spotClear, int spotIndex, int timeStamp) => Sent.Add($"Freeze {playerId} {value} {waitSeconds} {spotClear}");
    public void CmdSyncTime(int orginalServerTime) => Sent.Add("Synctime");
    public void CmdChangeMatchState(MatchStateEnum newState) => Sent.Add("ChangeMatchState " + newState);
    public void CmdChangeBallOwner(byte newOwnerId, int spotIndex, int timeStamp) => Sent.Add($"ChangeBallOwner {newOwnerId} {spotIndex}");
    public void CmdScore(bool isScorerTeamA) => Sent.Add("Score " + isScorerTeamA);
    public void CmdRematchRequest() => Sent.Add("RematchRequest");
    public void CmdBallCaptureRequest(byte playerId) => Sent.Add("BallCaptureRequest " + playerId);
    public void CmdTalkBubble(byte wordId) => Sent.Add("Talk " + wordId);
    public void CmdMatchCheck(in MatchCheck check) => Sent.Add($"Check {check.seq} {check.scoreA}-{check.scoreB} {check.over}");

    public IEnumerable<string> Starting(string prefix) => Sent.Where(s => s.StartsWith(prefix, StringComparison.Ordinal));
}

public sealed class RecordingAnalytics : IMatchAnalytics
{
    public List<string> Events { get; } = new();
    public void TrophyMatchEnds(int cupId, int myScore, int rivalScore) => Events.Add($"TrophyMatchEnds {cupId} {myScore} {rivalScore}");
    public void BotVSMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore) => Events.Add($"BotVSMatchEnds {myScore} {rivalScore}");
    public void OnlineMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore, bool completed, float averageRtt, float averagePing) => Events.Add("OnlineMatchEnds");
    public void MatchCheckDisagrees(int seq, int myScoreA, int myScoreB, int rivalScoreA, int rivalScoreB) => Events.Add($"MatchCheckDisagrees {seq} {myScoreA}-{myScoreB} {rivalScoreA}-{rivalScoreB}");
}
