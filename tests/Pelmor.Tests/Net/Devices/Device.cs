using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Net;
using Pelmor.Platform.Scene;

namespace Pelmor.Tests.Net.Devices;

/// <summary>
/// One device, living in its own <see cref="DeviceContext"/>: the headless host, the game booted
/// straight into the online lobby, and (with autoplay) the computer at the user's controls, so
/// both sides of a match play by themselves. Everything it shows the test is a plain value.
/// </summary>
public sealed class Device
{
    private readonly bool _autoplay;

    public Device(string name, int seed, string? serverUrl, double matchSeconds, bool autoplay, bool online)
        : this(name, seed, serverUrl, matchSeconds, autoplay, online, null, null)
    {
    }

    /// <summary>
    /// A device on a network it shares with other devices of one <see cref="LoopbackWorld"/>,
    /// behind its own line; built on the thread that runs it, and hearing only its own log lines.
    /// </summary>
    public Device(string name, int seed, double matchSeconds, bool autoplay, LoopbackNetwork network, LoopbackLine line)
        : this(name, seed, LoopbackUrl, matchSeconds, autoplay, true, network, line)
    {
    }

    private Device(string name, int seed, string? serverUrl, double matchSeconds, bool autoplay, bool online,
        LoopbackNetwork? sharedNetwork, LoopbackLine? line)
    {
        _autoplay = autoplay;
        Logs = new MemoryLogSink(50_000);
        Log.AddSink(sharedNetwork == null ? Logs : new OwnThreadLogSink(Logs));
        Log.DebugEnabled = true;
        ServerConnector.remoteConfig.SetActive(ServerConnector.RConfigMatchTime, matchSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Progress = new MemoryMatchProgress { myTeamInfo = new TeamInfoData { teamName = name, star = 1, readyFormationName = "F_1_1_1" } };
        MatchProgress.current = Progress;
        MatchProgress.analytics = new SilentMatchAnalytics();
        Host = new HeadlessHost(seed);
        Net = OnlineBoot.prepare(Host.Scene, serverUrl);
        // Sessions that end on the main menu find a plain one.
        if (!Host.Scene.Resources.HasTemplate(ScreenPath.Main))
            Host.Scene.Resources.RegisterTemplate(ScreenPath.Main, node => { node.AddComponent<PlainMainScreen>(); return node; });
        if (serverUrl == LoopbackUrl)
        {
            // An in-memory matchmaker and relay of this device's own, with knobs for the tests.
            Loopback = sharedNetwork ?? new LoopbackNetwork(seed);
            LoopbackMatchmaker = new LoopbackMatchmaker(Loopback, Host.Scene.Post);
            Listing = new ListingMatchmaker(LoopbackMatchmaker);
            Net.networkMatch = Listing;
            Net.transport = new LoopbackTransport(Loopback) { Line = line ?? LoopbackLine.Perfect() };
        }
        // Shown, the lobby starts the search.
        if (online) ScreenManager.showScreen(ScreenPath.Lobby);
    }

    public const string LoopbackUrl = "loopback";

    public HeadlessHost Host { get; }
    public LoopbackNetwork? Loopback { get; }
    public LoopbackMatchmaker? LoopbackMatchmaker { get; }
    internal ListingMatchmaker? Listing { get; }
    public NetManager Net { get; }
    public MemoryLogSink Logs { get; }
    public MemoryMatchProgress Progress { get; }

    public void Frame() => FrameOf(HeadlessHost.FrameTime);

    /// <summary>One frame of that many seconds, as a device on a real network runs them.</summary>
    public void FrameOf(double seconds) => FrameOf(seconds, 0);

    /// <summary>One frame of that many seconds standing for the moment <paramref name="startedAt"/> (a Stopwatch timestamp).</summary>
    public void FrameOf(double seconds, long startedAt)
    {
        Host.Scene.Frame((float)seconds, startedAt);
        if (_autoplay) TakeTheControls();
        if (_rival != null) PollRawRival();
    }

    // ---- a scripted rival on the in-memory relay ----

    private LoopbackTransport? _rival;
    private readonly List<byte> _rivalReceived = new();
    private readonly Dictionary<byte, byte[]> _rivalLast = new();
    private long _rivalFrames;

    /// <summary>Joins this device's created match with a bare transport that speaks the commands by hand.</summary>
    public void AttachRawRival()
    {
        var id = Net.matchInfo!.NetworkId;
        var member = Loopback!.Join(id, 0, out var why) ?? throw new InvalidOperationException(why);
        _rival = new LoopbackTransport(Loopback);
        _rival.Init();
        var config = new TransportConfig();
        config.AddChannel(QosType.Reliable);
        config.AddChannel(QosType.ReliableSequenced);
        _rival.AddHost(config, 0);
        _rival.SetAccessToken(id, member.Token);
        _rival.ConnectToNetworkPeer(0, LoopbackNetwork.RelayAddress, LoopbackNetwork.RelayPort, id, member.NodeId, out _);
    }

    /// <summary>Opens a match as its host with a bare transport, so that this device's search joins it.</summary>
    public void HostRawRival()
    {
        var (m, host) = Loopback!.Create("plm1", 2, advertise: true, isPrivate: false, skill: 1, domain: 0);
        _rival = new LoopbackTransport(Loopback);
        _rival.Init();
        var config = new TransportConfig();
        config.AddChannel(QosType.Reliable);
        config.AddChannel(QosType.ReliableSequenced);
        _rival.AddHost(config, 0);
        _rival.SetAccessToken(m.Id, host.Token);
        _rival.ConnectAsNetworkHost(0, LoopbackNetwork.RelayAddress, LoopbackNetwork.RelayPort, m.Id, host.NodeId, out _);
    }

    public void RivalSends(byte[] command) => _rival!.Send(0, 1, 1, command, out _);

    public void RivalSendsTeam(string name) =>
        RivalSends([6, .. TeamRecordCodec.ToBytes(new TeamInfoData { teamName = name, readyFormationName = "F_1_1_1" })]);

    /// <summary>Codes of the commands the scripted rival has received, in order.</summary>
    public string RivalReceived => string.Join(",", _rivalReceived);

    private void PollRawRival()
    {
        var buffer = new byte[1024];
        while (_rival!.Receive(0, buffer, out _, out _, out var size, out _) is var e && e != NetworkEventType.Nothing)
            if (e == NetworkEventType.Data && size > 0)
            {
                _rivalReceived.Add(buffer[0]);
                _rivalLast[buffer[0]] = buffer[..size];
            }
        // A word a second keeps the match from taking the quiet rival for gone.
        if (++_rivalFrames % 60 == 0 && Net.connectionEstablished) RivalSends([12, 0]);
    }

    /// <summary>The last command of that code the scripted rival received, as hex ("" for none).</summary>
    public string RivalLast(byte code) => _rivalLast.TryGetValue(code, out var b) ? Convert.ToHexString(b) : "";

    public int BallOwnerId => (BaseScreen.currentScreen as Pelmor.Game.Hud.MatchScreen)?.ball.owner?.id ?? 255;
    public bool BallMoving => (BaseScreen.currentScreen as Pelmor.Game.Hud.MatchScreen)?.ball.isMoving ?? false;
    public int BallTargetSpot => (BaseScreen.currentScreen as Pelmor.Game.Hud.MatchScreen)?.ball.targetSpot?.index ?? -1;
    public int GetDelay(int timeStamp) => Net.connMonitor!.getDelay(timeStamp);
    public int DelayCount => Net.connMonitor!.delays.Count;

    /// <summary>What the in-memory relay's pings (ms; negative: lost) and round trips measure from now on.</summary>
    public void SetLink(int pingMs, int roundTripMs)
    {
        Loopback!.PingMs = pingMs;
        Loopback.RoundTripMs = roundTripMs;
    }

    /// <summary>What the finished matches gave: "fans grants/online matches/online wins".</summary>
    public string Results => $"{Progress.fanGrants.Count}/{Progress.onlineMatchCount}/{Progress.onlineWins}";

    /// <summary>The text of the alert popup on screen, or "".</summary>
    public string AlertText =>
        Pelmor.Game.Shell.BasePopup.container?.Children.Select(c => c.GetComponent<Pelmor.Game.Shell.AlertPopup>()).FirstOrDefault(a => a != null && !a.IsDestroyed)?.descTxt.Value ?? "";

    public bool ConnReadoutShowing => Net.connMonitor?.connStatTxt.Node.Parent?.ActiveSelf ?? false;
    public string ConnStatText => Net.connMonitor?.connStatTxt.Value ?? "";
    public string MarkerColor => Net.connMonitor?.connStatImg.Color.ToString() ?? "";
    public int AveragePing => Net.connMonitor?.getAveragePing() ?? -1;
    public int AverageRtt => Net.connMonitor?.getAverageRttTime() ?? -1;
    public bool IsMonitoring => Net.connMonitor?.isMonitoring ?? false;

    /// <summary>The computer plays the user's side: its machines may take every decision.</summary>
    private void TakeTheControls()
    {
        var m = Net.match;
        if (m?.teamA == null) return;
        var mine = m.getMyTeam();
        // The computer plays for the user as the simulator does, so the match itself knows
        // (its replay then plays the same way).
        mine.isAITeam = true;
        if (mine.FSM.controlType == AIControlType.UserControlled) mine.FSM.controlType = AIControlType.FullAI;
        foreach (var p in mine.players)
            if (p.FSM.controlType == AIControlType.UserControlled) p.FSM.controlType = AIControlType.FullAI;
    }

    /// <summary>Plays this device's finished match again from its replay (last thing a test does: the replay takes this thread's statics).</summary>
    public string VerifyOwnReplay()
    {
        var recording = MatchRecording.fromJson(Net.match!.recorder.recording.toJson());
        return ReplayCheck.verify(recording).detail;
    }

    public string MatchState => Net.match?.state.ToString() ?? "";
    public bool InMatch => Net.match?.teamA != null;
    public bool IsServer => Net.isServer;
    public bool IsSingleUser => Net.isSingleUser;
    public bool ConnectionEstablished => Net.connectionEstablished;
    public string Screen => BaseScreen.currentScreen?.path ?? "";
    public string RivalName => Net.match?.teamA == null ? "" : Net.match.getMyRival().info.teamName;
    public int TeamAScore => Net.match?.teamAScore ?? -1;
    public int TeamBScore => Net.match?.teamBScore ?? -1;
    public int MyScore => Net.match == null ? -1 : Net.match.getScore(Net.match.getMyTeam().isTeamA);
    public int RivalScore => Net.match == null ? -1 : Net.match.getScore(!Net.match.getMyTeam().isTeamA);
    public float RemainingTime => Net.match?.remainingTime ?? -1;
    public int ServerTime => Net.match?.serverTime ?? 0;
    public double RealTime => Host.Scene.Time.RealTime;
    public long OutgoingUserBytes => Net.transport.OutgoingUserBytes;
    public long OutgoingFullBytes => Net.transport.OutgoingFullBytes;
    public string ConnStat => Net.connMonitor?.getConnStat().ToString() ?? "";
    public bool LocalWarningShowing => Net.connMonitor != null && Net.connMonitor.connWarning.LocalScale != System.Numerics.Vector2.Zero;
    public bool RivalWarningShowing => Net.connMonitor != null && Net.connMonitor.connRivalWarning.LocalScale != System.Numerics.Vector2.Zero;
    public int PingSamples => Net.connMonitor?.pings.Count ?? 0;

    public bool HasLog(string fragment) => Logs.Contains(fragment);
    public int CountLog(string fragment) => Logs.Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    public string LogTail(int lines) => string.Join("\n", Logs.Lines.TakeLast(lines));

    public bool IsSearching => Net.isSearching;
    public bool HasMatchObject => Net.match != null;
    public int HostId => Net.hostId;
    public int ConnectionId => Net.connectionId;
    public bool HasMatchInfo => Net.matchInfo != null;
    public string MatchmakerCalls => LoopbackMatchmaker == null ? "" : string.Join(",", LoopbackMatchmaker.Calls);
    public int LoopbackMatchCount => Loopback?.MatchCount ?? 0;

    /// <summary>Makes the loopback matchmaker fail or fall silent ("FailList", "FailJoin", "FailCreate", "Silent").</summary>
    public void SetMatchmaker(string knob, bool value)
    {
        var mm = LoopbackMatchmaker!;
        switch (knob)
        {
            case "FailList": mm.FailList = value; break;
            case "FailJoin": mm.FailJoin = value; break;
            case "FailCreate": mm.FailCreate = value; break;
            case "Silent": mm.Silent = value; break;
            default: throw new ArgumentException(knob);
        }
    }

    /// <summary>Opens a match of another user on the loopback matchmaker, its host waiting; returns its id.</summary>
    public string AddWaitingMatch(string name)
    {
        var (m, _) = Loopback!.Create(name, 2, advertise: true, isPrivate: false, skill: 1, domain: 0);
        return m.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Puts a leftover match nobody is in any more at the head of every list answer.</summary>
    public void ListLeftover(ulong networkId) => Listing!.Leftovers.Add(new MatchInfoSnapshot(networkId, "plm0", 0, 2, false, 1, 1));

    public string JoinedNetworkId => Net.matchInfo?.NetworkId.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
    public int RelayPortOfMatch => Net.matchInfo?.Port ?? -1;
    public int FanGrants => Progress.fanGrants.Count;

    public void RequestRematch() => Net.match!.sendRematchRequest();
    public int MatchObjectId => Net.match == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Net.match);

    public void ShowLobby() => ScreenManager.showScreen(ScreenPath.Lobby);
    public void ShowOtherScreen() => ScreenManager.showScreen(ScreenPath.Match);
    public void Search() => Net.searchAndJoinMatch();
    public void FinishMatch(bool destroy) => Net.finishMatch(destroy);
    public void Rematch() => Net.rematch();
    public void Disconnect(bool rivalLeft) => Net.onDisconnect(rivalLeft);

    /// <summary>The user leaves (back button): the session ends cleanly.</summary>
    public void Leave() => Net.dropConnAndDestroyMatch();

    /// <summary>The game closes: its socket goes, with the goodbye the library sends.</summary>
    public void PullThePlug() => Net.transport.Shutdown();

    /// <summary>Frees the device's socket and scene; a frozen device keeps its socket until then.</summary>
    public void Dispose()
    {
        if (Net.transport.IsStarted) Net.transport.Shutdown();
        Host.Scene.DestroyAll();
    }
}

/// <summary>The main menu of a device without menus: only its path on screen.</summary>
internal sealed class PlainMainScreen : BaseScreen;

/// <summary>Passes on only the lines written on the thread that made it: devices sharing a load context share the log.</summary>
internal sealed class OwnThreadLogSink(ILogSink inner) : ILogSink
{
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public void Write(LogLevel level, string line)
    {
        if (Environment.CurrentManagedThreadId == _thread) inner.Write(level, line);
    }
}

/// <summary>Adds leftover matches (no members) to what the matchmaker lists.</summary>
internal sealed class ListingMatchmaker(IMatchmaker inner) : IMatchmaker
{
    public List<MatchInfoSnapshot> Leftovers { get; } = new();
    public string BaseUri { get => inner.BaseUri; set => inner.BaseUri = value; }
    public MatchmakerRequest ListMatches(int page, int pageSize, string nameFilter, bool filterOutPrivate, int skill, int domain, MatchListCallback callback) =>
        inner.ListMatches(page, pageSize, nameFilter, filterOutPrivate, skill, domain, (ok, info, list) => callback(ok, info, ok ? [.. Leftovers, .. list] : list));
    public MatchmakerRequest CreateMatch(string name, uint size, bool advertise, string password, string publicClientAddress, string privateClientAddress, int skill, int domain, MatchInfoCallback callback) =>
        inner.CreateMatch(name, size, advertise, password, publicClientAddress, privateClientAddress, skill, domain, callback);
    public MatchmakerRequest JoinMatch(ulong networkId, string password, string publicClientAddress, string privateClientAddress, int skill, int domain, MatchInfoCallback callback) =>
        inner.JoinMatch(networkId, password, publicClientAddress, privateClientAddress, skill, domain, callback);
    public MatchmakerRequest SetMatchAttributes(ulong networkId, bool isListed, int domain, BasicMatchCallback callback) => inner.SetMatchAttributes(networkId, isListed, domain, callback);
    public MatchmakerRequest DestroyMatch(ulong networkId, int domain, BasicMatchCallback callback) => inner.DestroyMatch(networkId, domain, callback);
    public MatchmakerRequest DropConnection(ulong networkId, ushort nodeId, int domain, BasicMatchCallback callback) => inner.DropConnection(networkId, nodeId, domain, callback);
}
