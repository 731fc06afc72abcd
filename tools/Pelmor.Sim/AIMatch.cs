using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;

namespace Pelmor.Sim;

/// <summary>
/// One computer-against-computer match on the headless host: two bot teams of the given levels,
/// both sides in full AI, counted and watched for getting stuck. Everything random comes from the
/// scene's generator, seeded with the match's seed, so a seed replays the same match.
/// </summary>
public sealed class AIMatch
{
    /// <summary>
    /// Game seconds after which a match that has not reached OVER counts as not ended: the clock's
    /// match time with room for the kick-offs and goal pauses (600 s for a 90-s match).
    /// </summary>
    public static float maxGameSeconds => Config.matchTime * 20f / 3f;

    private AIMatch(HeadlessHost host, Match match, MatchCounter counter, BotTeamData home, BotTeamData away, int seed, bool humanHome)
    {
        this.host = host;
        this.match = match;
        this.counter = counter;
        this.home = home;
        this.away = away;
        ball = match.context.ball;
        pitch = match.context.pitch;
        watch = new StuckWatch(match, ball);
        if (humanHome) standIn = new HumanStandIn(match, ball, seed);
    }

    public HeadlessHost host { get; }
    public Match match { get; }
    public Ball ball { get; }
    public Pitch pitch { get; }
    public MatchCounter counter { get; }
    public StuckWatch watch { get; }
    public BotTeamData home { get; }
    public BotTeamData away { get; }
    /// <summary>The scripted person playing the home side, or null when the computer plays it.</summary>
    public HumanStandIn? standIn { get; }

    /// <summary>
    /// Sets the match up on this thread. The home side is team A, the hosting device's team; the
    /// match makes it the user's side, so it is handed to the computer here.
    /// </summary>
    /// <param name="humanHome">The home side is left to the user and played by <see cref="HumanStandIn"/>; its team is made at homeLevel's speed.</param>
    /// <param name="keepStepHashes">False when nobody will keep or check the match's replay: its per-step hashes are not taken.</param>
    public static AIMatch create(int seed, AILevelEnum homeLevel, AILevelEnum awayLevel, HostServices? services = null, int frameRate = SimOptions.DefaultFrameRate, TextWriter? trace = null, bool humanHome = false, bool keepStepHashes = true)
    {
        var host = new HeadlessHost(seed, services, 1f / frameRate);
        var scene = host.Scene;
        BotTeamFactory.init(new BotDB(), scene.Random);
        var rosterSize = BotTeamFactory.botDB!.botInfoList.Count;
        var homeIndex = scene.Random.Range(0, rosterSize);
        var awayIndex = (homeIndex + 1 + scene.Random.Range(0, rosterSize - 1)) % rosterSize;
        var home = BotTeamFactory.createTeam(homeIndex, homeLevel);
        var away = BotTeamFactory.createTeam(awayIndex, awayLevel);

        var counter = new MatchCounter();
        MatchProgress.current = new MemoryMatchProgress { myTeamInfo = home.teamInfo };
        MatchProgress.analytics = new SilentMatchAnalytics();

        GameColors.init();
        // The simulator plays without a screen: no images, texts or buttons are built.
        // The user's touches need the match screen's power bar, so a match with the stand-in keeps its view.
        if (humanHome) ScreenManager.init(scene);
        var net = NetManager.Create(scene, withView: humanHome);
        net.StartLocalServer();
        var tracer = trace == null ? null : new MatchTrace(counter, trace);
        net.commands = tracer ?? (IMatchCommandSink)counter;
        var match = net.readyMatch(away.teamInfo, away.aiSettings, 0f);
        match.recorder.keepsStepHashes = keepStepHashes;
        tracer?.follow(match);

        if (!humanHome) playByComputer(match.teamA, home.aiSettings);
        return new AIMatch(host, match, counter, home, away, seed, humanHome);
    }

    /// <summary>Hands a side to the computer with the given settings, before its first state is entered.</summary>
    public static void playByComputer(Team team, AISettings settings)
    {
        var own = team.aiSettings;
        own.level = settings.level;
        own.seingGoalMult = settings.seingGoalMult;
        own.safeAroundMult = settings.safeAroundMult;
        own.goalDistMult = settings.goalDistMult;
        team.isAITeam = true;
        team.FSM.controlType = AIControlType.FullAI;
        foreach (var p in team.players) p.FSM.controlType = AIControlType.FullAI;
    }

    public bool isOver => match.state == MatchStateEnum.OVER;

    /// <summary>Plays frames until OVER or the game-time limit; true when the match ended.</summary>
    public bool playToEnd() => playToEnd(maxGameSeconds);

    public bool playToEnd(float limitSeconds)
    {
        var frameTime = host.FrameSeconds;
        var frames = (int)(limitSeconds / frameTime);
        var scene = host.Scene;
        for (var i = 0; i < frames && !isOver; i++)
        {
            standIn?.frame();
            scene.Frame(frameTime);
            watch.observe(frameTime);
        }
        return isOver;
    }

    /// <summary>Plays a number of game seconds (or until OVER).</summary>
    public void play(float seconds)
    {
        var frameTime = host.FrameSeconds;
        var frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        var scene = host.Scene;
        for (var i = 0; i < frames && !isOver; i++)
        {
            standIn?.frame();
            scene.Frame(frameTime);
            watch.observe(frameTime);
        }
    }

    /// <summary>The finished match as a record.</summary>
    public MatchOutcome outcome(int seed)
    {
        var stuck = new List<string>();
        if (watch.ballStuck)
            stuck.Add("free ball still for " + StuckWatch.StillBallSeconds + " s at t=" + watch.stillBallAt.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        if (watch.holdStuck)
            stuck.Add("player " + watch.longHolder + " held the ball for " + StuckWatch.LongHoldSeconds + " s at t=" + watch.longHoldAt.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        if (isOver)
            foreach (var id in watch.playersWithoutPath()) stuck.Add("player " + id + " never had a path");
        return new MatchOutcome(seed, isOver, match.teamAScore, match.teamBScore, counter.teamA, counter.teamB, stuck);
    }
}

/// <summary>The result and counts of one simulated match.</summary>
public sealed record MatchOutcome(int seed, bool ended, int homeGoals, int awayGoals, SideCount home, SideCount away, List<string> stuck)
{
    public bool isStuck => stuck.Count > 0;
}
