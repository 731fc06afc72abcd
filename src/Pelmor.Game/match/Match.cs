using System.Globalization;
using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Match;

/// <summary>
/// One match between team A (the hosting device's) and team B. It sets the match up, runs the
/// state sequence, keeps the clock and the score, detects goals, decides who takes the ball,
/// ends the match and hands the result on. Offline matches run as host with a computer team B.
/// </summary>
public sealed class Match : Component
{
    public const int TeamAKickOffSpot = 20;
    public const int TeamBKickOffSpot = 380;
    public const byte NoCaptureWaiting = 255;

    private readonly Dictionary<byte, Player> _allPlayers = new();
    private readonly List<Player> _playerList = new(8);
    private readonly List<TaskHandle> _stateTasks = new();
    private byte _playerIdWaitingForCapture = NoCaptureWaiting;
    private float _noDataFromRivalTime;
    private float _lostFocusStartTime;
    private float _lostFocusTotalTime;
    private bool _rematchReqForTeamA;
    private bool _rematchReqForTeamB;
    private int _staticServerTime;
    private MatchScreen? _matchScreen;
    private readonly Action<MatchInput> _applyInput;

    public byte teamAScore { get; set; }
    public byte teamBScore { get; set; }
    public MatchStateEnum prevState { get; private set; }
    public MatchStateEnum state { get; private set; }
    public Team teamA { get; private set; } = null!;
    public Team teamB { get; private set; } = null!;
    public bool starterIsTeamA { get; private set; } = true;
    public float remainingTime { get; set; }
    public AISettings myAISettings { get; }
    /// <summary>This device's running time (ms) when the shared clock was last set.</summary>
    public int matchStartTime { get; private set; }

    public Team starterTeam => starterIsTeamA ? teamA : teamB;
    public MatchScreen? matchScreen => _matchScreen;
    public IReadOnlyList<Player> playerList => _playerList;
    public byte playerIdWaitingForCapture => _playerIdWaitingForCapture;
    public float noDataFromRivalTime => _noDataFromRivalTime;
    public float lostFocusTotalTime => _lostFocusTotalTime;

    /// <summary>The user's touches, waiting for the next fixed step.</summary>
    public MatchInputQueue input { get; } = new();

    /// <summary>The checks this device and the rival exchange at each goal and at the end (online only).</summary>
    public MatchAgreement agreement { get; } = new();

    /// <summary>Records the match for its replay, or plays a replay back.</summary>
    public MatchRecorder recorder { get; private set; } = new();

    /// <summary>The match has its pitch, ball, teams and players: received commands wait for its next step.</summary>
    public bool isReadied { get; private set; }

    // Commands from the rival device, waiting for the next step like the user's touches.
    private readonly List<byte[]> _received = new();
    private readonly List<byte[]> _receivedNow = new();
    private readonly Action<byte[]> _queueReceived;

    public Match()
    {
        _applyInput = applyInput;
        _queueReceived = queueReceived;
        myAISettings = new AISettings
        {
            level = AILevelEnum.NORMAL,
            goalDistMult = Config.AIMyGoalDist,
            seingGoalMult = Config.AIMySeingGoal,
            safeAroundMult = Config.AIMySafeAround,
        };
    }

    /// <summary>The shared match clock in milliseconds; commands carry it as their time stamp.</summary>
    public int serverTime
    {
        get => _staticServerTime + runningTimeMs - matchStartTime;
        set => _staticServerTime = value;
    }

    // Real time: the two devices' clocks must not drift apart when one of them is slowed down
    // (game time then falls behind). What the match makes of the clock, the delay of each
    // received command, is recorded for its replay instead.
    private int runningTimeMs => (int)(Time.RealTime * 1000.0);

    /// <summary>What this match works with; set when the session creates it.</summary>
    public MatchContext context { get; private set; } = null!;

    private NetManager net => context.net;

    /// <summary>Sets the match up: screen, teams, pitch and players; the hosting device also starts it.</summary>
    public void readyMatch(TeamInfoData myTeamInfo, TeamInfoData rivalTeamInfo, AISettings? rivalAISettings)
    {
        Log.Debug("Match readyMatch myTeamName: " + myTeamInfo.teamName + ",  rivalName: " + rivalTeamInfo.teamName);
        rivalAISettings ??= new AISettings();
        state = MatchStateEnum.NONE;
        teamAScore = teamBScore = 0;
        remainingTime = Config.matchTime;
        starterIsTeamA = true;
        _rematchReqForTeamA = _rematchReqForTeamB = false;

        if (context.hasView)
        {
            _matchScreen = BaseScreen.createScreen(ScreenPath.Match) as MatchScreen;
            if (_matchScreen == null)
            {
                Log.Error("Match readyMatch:: no match screen");
                return;
            }
            context.screen = _matchScreen;
            context.pitch = _matchScreen.pitch;
            context.ball = _matchScreen.ball;
            context.playersContainer = _matchScreen.playersContainer;
            _matchScreen.context = context;
            _matchScreen.show();
        }
        else
        {
            MatchField.Build(Node, context);
            context.pitch.init(context);
            context.ball.init(context);
        }
        var pitch = context.pitch;

        teamA = Team.Create(Node, "TeamA", context);
        teamB = Team.Create(Node, "TeamB", context);
        _allPlayers.Clear();
        _playerList.Clear();

        pitch.setSpotOwners();
        teamA.isTeamA = true;

        if (!context.progress.isTutorialPlayed)
        {
            rivalAISettings.level = AILevelEnum.BEGINNER;
            rivalTeamInfo.speed = PlayerSpeed.playerSpeedBeginner;
        }

        Team myTeam, rivalTeam;
        if (net.isServer)
        {
            teamA.isMyTeam = true;
            teamA.info = myTeamInfo;
            teamB.info = rivalTeamInfo;
            if (net.isSingleUser) teamB.isAITeam = true;
            teamA.initAI(myAISettings);
            teamB.initAI(rivalAISettings);
            pitch.setSpotPositions(false);
            myTeam = teamA;
            rivalTeam = teamB;
        }
        else
        {
            teamB.isMyTeam = true;
            teamA.info = rivalTeamInfo;
            teamB.info = myTeamInfo;
            teamA.initAI(rivalAISettings);
            teamB.initAI(myAISettings);
            pitch.setSpotPositions(true);
            myTeam = teamB;
            rivalTeam = teamA;
        }

        AddPlayers(rivalTeam.createPlayers());
        AddPlayers(myTeam.createPlayers());

        _matchScreen?.ready();
        isReadied = true;
        recorder.begin(this, context.seed);
        if (net.isServer) startMatch();
        net.startConnectionMonitor();
    }

    /// <summary>Sets the shared clock and schedules the opening states (hosting device).</summary>
    public void startMatch()
    {
        var t = recorder.clock(net.networkTimestamp);
        _staticServerTime = t;
        net.commands.CmdSyncTime(t);
        matchStartTime = runningTimeMs;
        _noDataFromRivalTime = 0;
        Log.Debug("Match startMatch serverTime: " + serverTime);
        willChangeStateInTime(MatchStateEnum.STARTING, 0.5f);
        willChangeStateInTime(MatchStateEnum.READY_TO_PLAY, 2f);
        willChangeStateInTime(MatchStateEnum.PLAYING, 3.5f);
    }

    public void willChangeStateInTime(MatchStateEnum newState, float waitTime)
    {
        Log.Debug("Match willChangeStateInTime:: " + newState + " in " + waitTime.ToString(CultureInfo.InvariantCulture) + " seconds");
        for (var i = _stateTasks.Count - 1; i >= 0; i--)
            if (!_stateTasks[i].IsRunning) _stateTasks.RemoveAt(i);
        _stateTasks.Add(InvokeOnStep(() => changeMatchState(newState), waitTime));
    }

    /// <summary>The joining device aligns its clock with the hosting device's reading.</summary>
    public void ClientSyncTime(int orginalServerTime)
    {
        _staticServerTime = orginalServerTime + recorder.clock(() => net.remoteDelay(orginalServerTime));
        matchStartTime = runningTimeMs;
    }

    /// <summary>The single way a state is entered after NONE. OVER is final.</summary>
    public void changeMatchState(MatchStateEnum newState)
    {
        if (state == MatchStateEnum.OVER) return;
        Log.Debug("Match changeMatchState:: new state: " + newState);
        prevState = state;
        state = newState;
        teamA.matchStateChanged(newState);
        teamB.matchStateChanged(newState);
        context.ball?.matchStateChanged(newState);
        _matchScreen?.onMatchStateChanged(newState);
        if (net.isServer) net.commands.CmdChangeMatchState(newState);
        if (newState == MatchStateEnum.OVER)
        {
            sendCheck();
            recorder.finish(this);
        }
    }

    protected override void FixedUpdate()
    {
        if (!isReadied || teamA == null) return;
        context.ball.syncPhysics();
        recorder.beginStep(this, input, _queueReceived);
        input.drain(_applyInput);
        applyReceived();
        if (net.isServer)
        {
            goalControl();
            captureBallControl();
        }
        clockControl(Time.FixedDeltaTime);
    }

    // The host sends its goal before its check, so the joining device's own check of a goal is
    // made (when it applies the goal) before the host's arrives.
    private void sendCheck()
    {
        if (net.isSingleUser) return;
        net.commands.CmdMatchCheck(agreement.next(this, recorder.step(Time)));
    }

    /// <summary>The rival device's check of a goal or of the end.</summary>
    public void rivalCheck(in MatchCheck check) => agreement.received(this, check);

    /// <summary>A command from the rival device (a copy is kept); it is applied at the next step.</summary>
    public void queueReceived(ReadOnlySpan<byte> bytes) => _received.Add(bytes.ToArray());

    private void queueReceived(byte[] bytes) => _received.Add(bytes);

    private void applyReceived()
    {
        if (_received.Count == 0) return;
        _receivedNow.Clear();
        _receivedNow.AddRange(_received);
        _received.Clear();
        foreach (var bytes in _receivedNow)
        {
            recorder.received(this, bytes);
            Net.NetworkCMDManager.ResolveCommand(bytes, net.commandHandler);
            resetNoDataTimeFromRival();
        }
        _receivedNow.Clear();
    }

    private void applyInput(MatchInput touch)
    {
        recorder.input(this, touch);
        if (touch.playerId == Player.NoPlayerId) context.pitch.applyInput(touch);
        else getPlayerById(touch.playerId)?.applyInput(touch);
    }

    private void goalControl()
    {
        if (state != MatchStateEnum.PLAYING) return;
        var spot = context.ball.currSpot;
        if (spot == null || spot.spotType != PitchSpotType.Goal) return;
        var pitch = context.pitch;
        if (pitch.getGoalSpots(teamA).Contains(spot))
        {
            Log.Debug("Match goalControl :: Goal to A");
            score(false);
        }
        else if (pitch.getGoalSpots(teamB).Contains(spot))
        {
            Log.Debug("Match goalControl :: Goal to B");
            score(true);
        }
    }

    /// <summary>
    /// The first player, in list order, who reaches a ball it may take gets it; when players of both
    /// sides reach it in the same step, a draw of the match's generator picks the side. With the
    /// rival side always asked first, the user's side won every such ball (it tackles the new owner
    /// at once), and taking turns step by step tied the winner to the step's parity, which the
    /// sides' own timings are not free of.
    /// </summary>
    private void captureBallControl()
    {
        if (state != MatchStateEnum.PLAYING || _playerIdWaitingForCapture != NoCaptureWaiting) return;
        var ball = context.ball;
        Player? listedFirst = null, otherSide = null;
        for (var i = 0; i < _playerList.Count; i++)
        {
            var p = _playerList[i];
            if (!canCapture(p, ball)) continue;
            if (listedFirst == null) listedFirst = p;
            else if (p.team != listedFirst.team)
            {
                otherSide = p;
                break;
            }
        }
        if (listedFirst == null) return;
        var taker = otherSide != null && context.rng.Value < 0.5f ? otherSide : listedFirst;

        // Offline, for a loose ball or one of the host's own: at once; the joining device's dribbler is asked first.
        var owner = ball.owner;
        if (net.isSingleUser || owner == null || owner.team.isTeamA)
            ball.changeOwner(taker, taker.currSpot, taker.currSpot, 0, true);
        else
        {
            _playerIdWaitingForCapture = taker.id;
            net.commands.CmdBallCaptureRequest(taker.id);
        }
    }

    private static bool canCapture(Player p, Ball ball)
    {
        if (p.freeze || p.disableBallCapture) return false;
        // The cheap tests first (all of them must hold, and none changes anything): the distance is
        // a square root for each player on every step.
        var owner = ball.owner;
        if (owner != null ? owner.team == p.team : ball.isMoving) return false;
        return Vector2.Distance(p.position, ball.position) < Config.spotSize;
    }

    private void clockControl(float d)
    {
        if (state != MatchStateEnum.PLAYING) return;
        remainingTime -= d;
        if (remainingTime <= 0)
        {
            remainingTime = 0;
            if (net.isServer) matchFinished(false);
            return;
        }
        _noDataFromRivalTime += d;
        if (!net.isSingleUser && _noDataFromRivalTime >= Config.noDataFromRivalDisconnectTime)
            net.onDisconnect(true);
    }

    /// <summary>A goal for team A (scorerIsTeamA) or team B; the side that conceded kicks off next.</summary>
    public void score(bool scorerIsTeamA)
    {
        if (state == MatchStateEnum.OVER) return;
        if (scorerIsTeamA) teamAScore++; else teamBScore++;
        starterIsTeamA = !scorerIsTeamA;
        changeMatchState(MatchStateEnum.GOAL);
        sendCheck();
        if (!net.isServer) return;
        net.commands.CmdScore(scorerIsTeamA);
        willChangeStateInTime(MatchStateEnum.READY_TO_PLAY, 1.5f);
        willChangeStateInTime(MatchStateEnum.PLAYING, net.isSingleUser ? 3.4f : 6f);
    }

    /// <summary>Ends the match with its result: cup, fans and level, counters and save, then OVER.</summary>
    public void matchFinished(bool rivalLeft)
    {
        if (state == MatchStateEnum.OVER) return;
        Log.Debug("Match matchFinished rivalLeft: " + rivalLeft);
        // Nothing scheduled may pull the match back out of OVER.
        foreach (var task in _stateTasks) task.Cancel();
        _stateTasks.Clear();

        var myTeam = getMyTeam();
        int myScore = getScore(myTeam.isTeamA);
        int rivalScore = getScore(!myTeam.isTeamA);
        var isWinner = myScore > rivalScore;
        if (!isWinner && rivalLeft)
        {
            SetScore(myTeam.isTeamA, 3);
            SetScore(!myTeam.isTeamA, 0);
            myScore = 3;
            rivalScore = 0;
            isWinner = true;
        }

        var progress = context.progress;
        var analytics = context.analytics;
        var isOnline = !net.isSingleUser;
        var cupId = progress.activeCupId;
        if (cupId.HasValue)
        {
            analytics.TrophyMatchEnds(cupId.Value, myScore, rivalScore);
            progress.updateCupState(isWinner);
        }
        else if ((net.isServer || rivalLeft) && progress.playedMatchCount > 1)
        {
            var myStar = myTeam.info.star;
            var rivalStar = getRivalTeam(myTeam).info.star;
            if (!isOnline) analytics.BotVSMatchEnds(myStar, rivalStar, myScore, rivalScore);
            else analytics.OnlineMatchEnds(myStar, rivalStar, myScore, rivalScore, !rivalLeft, net.averageRtt, net.averagePing);
        }

        progress.matchResultControl(isWinner, myScore, isOnline);
        addMatchStatsToGameState(isWinner, isOnline, myScore);
        changeMatchState(MatchStateEnum.OVER);
    }

    public void addMatchStatsToGameState(bool isWinner, bool isOnline, int goalCount)
    {
        var progress = context.progress;
        progress.addMatchCounters(isWinner, isOnline, goalCount);
        progress.saveGameState();
    }

    /// <summary>The joining device's answer to a capture request; the wait ends either way.</summary>
    public void ballCaptureResult(bool available, int spotIndex)
    {
        var ball = isReadied ? context.ball : null;
        var spot = isReadied ? context.pitch.getPitchSpotByIndex(spotIndex) : null;
        var player = getPlayerById(_playerIdWaitingForCapture);
        if (available && ball != null && spot != null && player != null)
            ball.changeOwner(player, spot, spot, 0, false);
        _playerIdWaitingForCapture = NoCaptureWaiting;
    }

    /// <summary>From the ball: passed to team A, then team B.</summary>
    public void ballOwnerChanged(Player? newOwner, Player? oldOwner)
    {
        teamA.ballOwnerChanged(newOwner, oldOwner);
        teamB.ballOwnerChanged(newOwner, oldOwner);
    }

    public void sendRematchRequest()
    {
        rematchControl(getMyTeam().isTeamA);
        net.commands.CmdRematchRequest();
    }

    public void rematchRequestReceived() => rematchControl(getMyRival().isTeamA);

    public void rematchControl(bool isTeamA)
    {
        if (isTeamA) _rematchReqForTeamA = true; else _rematchReqForTeamB = true;
        if (_rematchReqForTeamA && _rematchReqForTeamB) net.rematch();
    }

    public void resetNoDataTimeFromRival() => _noDataFromRivalTime = 0;

    public Player? getPlayerById(byte id) => _allPlayers.TryGetValue(id, out var p) ? p : null;
    public Team getMyTeam() => teamA.isMyTeam ? teamA : teamB;
    public Team getRivalTeam(Team team) => team == teamA ? teamB : teamA;
    public Team getMyRival() => getRivalTeam(getMyTeam());
    public byte getScore(bool isTeamA) => isTeamA ? teamAScore : teamBScore;
    public IReadOnlyDictionary<byte, Player> allPlayers() => _allPlayers;

    /// <summary>Background time counts only online; more than the allowed total abandons the match.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (net.isSingleUser) return;
        var now = (float)Time.RealTime;
        if (paused)
        {
            _lostFocusStartTime = now;
            return;
        }
        _lostFocusTotalTime += now - _lostFocusStartTime;
        Log.Debug("Match onGameLostFocus lostFocustTotalTime: " + _lostFocusTotalTime.ToString(CultureInfo.InvariantCulture));
        var screen = BaseScreen.currentScreen;
        var preparingOrPlaying = screen?.path == ScreenPath.Lobby || (screen is MatchScreen && state != MatchStateEnum.OVER);
        if (_lostFocusTotalTime > Config.noDataFromRivalDisconnectTime && preparingOrPlaying)
            net.onLostFocusTooLong();
    }

    protected override void OnDestroy()
    {
        Log.Debug("Match OnDestroy");
        // A match left before its end still leaves its replay.
        recorder.finish(this);
        foreach (var task in _stateTasks) task.Cancel();
        _stateTasks.Clear();
        if (teamA != null && !teamA.Node.IsDestroyed) teamA.Node.Destroy();
        if (teamB != null && !teamB.Node.IsDestroyed) teamB.Node.Destroy();
    }

    private void AddPlayers(List<Player> players)
    {
        foreach (var p in players)
        {
            _playerList.Add(p);
            _allPlayers[p.id] = p;
        }
    }

    private void SetScore(bool isTeamA, byte value)
    {
        if (isTeamA) teamAScore = value; else teamBScore = value;
    }

    /// <summary>
    /// Builds a match node (the match template) for a session, with its context: a new match
    /// draws its seed from the scene; a replayed one takes the recorded seed and plays the
    /// recorded touches and commands.
    /// </summary>
    internal static Match Create(Scene scene, NetManager net, MatchRecording? replay = null)
    {
        var match = scene.CreateNode("Match").AddComponent<Match>();
        var seed = replay?.seed ?? scene.Random.Range(0, int.MaxValue);
        match.context = new MatchContext(match, net, MatchProgress.current, MatchProgress.analytics, seed, !net.matchesWithoutView);
        match.recorder = replay == null ? new MatchRecorder() : new MatchRecorder(replay);
        return match;
    }
}
