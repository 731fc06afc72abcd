using System.Globalization;
using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Net;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Net;

/// <summary>
/// Finds a rival and carries the session: the search on the matchmaker, the relay connection, the
/// team exchange, the received commands, and every way a session ends. It owns the current match.
/// Offline (bot and cup) matches run here too, as a single-user host that sends nothing. The
/// search lives in NetManager.Search.cs; this part holds the session itself.
/// </summary>
public sealed partial class NetManager : Component
{
    public const int RequestDomain = 0;
    public const int MaxMessageSize = 1024;
    /// <summary>Seconds between a rival being known and the match being set up (the lobby shows the rival meanwhile).</summary>
    public const float ReadyMatchWait = 3f;
    public const int DisconnectTimeoutMs = 7000;
    /// <summary>
    /// The relay speaks at least once a second during a match; this long without a word from it
    /// means our link or the relay is gone, whatever the rival did.
    /// </summary>
    public const int RelaySilenceMs = DisconnectTimeoutMs / 2;
    /// <summary>The host id an offline session uses: it has no transport host behind it.</summary>
    private const int OfflineHostId = 0;

    private IMatchCommandSink _commands = NetworkCommandSink.Instance;
    private ITransport? _transport;
    private IMatchmaker? _networkMatch;
    private TaskHandle _readyMatchCoru;
    private MatchmakerRequest? _dropConnCoru;
    private IRivalCommandHandler? _commandHandler;

    // A scene runs on one thread; several headless scenes (the simulator) run side by side.
    [ThreadStatic] private static NetManager? _instance;

    public static NetManager? instance { get => _instance; private set => _instance = value; }

    /// <summary>The matchmaker's address given on the command line; wins over the tunable one.</summary>
    public static string? serverUriOverride { get; set; }

    public Match.Match? match { get; private set; }
    public ConnectionMonitor? connMonitor { get; set; }

    /// <summary>Raised when the connection to the rival is lost.</summary>
    public event Action? onRivalLeft;
    /// <summary>Raised when the rival's team is known; the lobby shows it.</summary>
    public event Action<TeamInfoData>? onRivalKnown;
    /// <summary>The rival said something (a talk bubble's word id).</summary>
    public event Action<byte>? onRivalTalk;

    public bool matchCreated { get; private set; }
    public bool matchJoined { get; private set; }
    public MatchInfo? matchInfo { get; private set; }
    public string matchName => "plm";

    /// <summary>This device hosts the session (every offline match does).</summary>
    public bool isServer { get; set; } = true;
    /// <summary>The session is offline: nothing is sent or received.</summary>
    public bool isSingleUser { get; set; } = true;
    /// <summary>
    /// The session's matches are played without a screen (the simulator, replay checks, a
    /// server): they build no images, texts or buttons.
    /// </summary>
    public bool matchesWithoutView { get; set; }
    public int hostId { get; private set; } = -1;
    public int connectionId { get; private set; } = -1;
    public byte[] receiveBuffer { get; private set; } = new byte[MaxMessageSize];
    /// <summary>A peer connection was made in this session.</summary>
    public bool connectionEstablished { get; private set; }
    public byte reliableChannel { get; private set; }
    public byte reliableSeqChannel { get; private set; }
    /// <summary>This device's own link to the relay is up.</summary>
    public bool isMyRelayConnected { get; private set; }

    // Results of the last receive.
    public NetworkEventType networkEvent { get; private set; }
    public int receivedChannelId { get; private set; }
    public int receivedSize { get; private set; }
    public int receivedConnId { get; private set; }
    public NetworkError receivedError { get; private set; }

    /// <summary>The transport to the relay; LiteNetLib unless a test or tool gives another.</summary>
    public ITransport transport
    {
        // The network clock is read as of the frame's start, the moment the match clock (real
        // time) stands for: the host's stamp and the joining side's sync then agree however late
        // in a frame each is taken.
        get => _transport ??= new LiteNetTransport { FrameStart = () => IsDestroyed ? 0 : Time.FrameStartTimestamp };
        set => _transport = value;
    }

    /// <summary>The matchmaker client; our server's HTTP API unless a test or tool gives another.</summary>
    public IMatchmaker networkMatch
    {
        get => _networkMatch ??= new HttpMatchmaker(Scene.Post, account: () => ServerConnector.instance?.auth);
        set => _networkMatch = value;
    }

    /// <summary>Where the match's commands go: the byte encoders (which send nothing offline), or a test's recorder.</summary>
    public IMatchCommandSink commands
    {
        get => _commands;
        set => _commands = value ?? NetworkCommandSink.Instance;
    }

    /// <summary>Where received commands are replayed; the match unless a test looks at them itself.</summary>
    public IRivalCommandHandler commandHandler
    {
        get => _commandHandler ??= new MatchReplay(this);
        set => _commandHandler = value;
    }

    /// <summary>Mean round trip and ping of the session, for the match-end report; 0 offline.</summary>
    public float averageRtt => connMonitor?.getAverageRttTime() ?? 0;
    public float averagePing => connMonitor?.getAveragePing() ?? 0;

    protected override void Awake()
    {
        // One per scene; a manager left over from a scene that is gone does not count.
        if (instance != null && instance != this && !instance.IsDestroyed && instance.Scene == Scene)
        {
            DestroySelf();
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        // Quitting (or the scene ending) closes the socket.
        if (_transport is { IsStarted: true }) _transport.Shutdown();
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Builds the manager node with its connection monitor; the first manager of a scene becomes
    /// the instance. Without a view its matches are played without a screen and it shows no
    /// connection read-out.
    /// </summary>
    public static NetManager Create(Scene scene, bool withView = true)
    {
        var node = scene.CreateNode("NetManager");
        var net = node.AddComponent<NetManager>();
        net.matchesWithoutView = !withView;
        if (withView) net.connMonitor = ConnectionMonitor.Create(scene);
        return net;
    }

    // ---- frame ----

    protected override void Update()
    {
        if (isSingleUser || hostId == -1) return;
        var t = transport;

        networkEvent = NetworkEventType.Nothing;
        switch (t.PollRelayEvent(hostId, out _))
        {
            case RelayEventType.Disconnected:
                Log.Debug("Relay server disconnected!!");
                isMyRelayConnected = false;
                break;
            case RelayEventType.Connected:
                Log.Debug("Relay server connected");
                isMyRelayConnected = true;
                break;
        }

        // At most one event a frame.
        networkEvent = t.Receive(hostId, receiveBuffer, out var connId, out var channelId, out var size, out var error);
        receivedConnId = connId;
        receivedChannelId = channelId;
        receivedSize = size;
        receivedError = error;
        if (error != NetworkError.Ok)
        {
            AnalyticsManager.NetworkError((int)error);
            if (error != NetworkError.Timeout && networkEvent != NetworkEventType.Disconnect)
            {
                Log.Warning("Error while receiveing network message: " + error);
                return;
            }
            // A disconnect is handled whatever its error: dropping it would leave the session hanging.
            Log.Warning("Timeout: " + error);
        }

        switch (networkEvent)
        {
            case NetworkEventType.Data:
                // A match in play takes the command at its next step, as it takes touches, so
                // where it lands in the match is a step its replay can name.
                if (match is { isReadied: true }) match.queueReceived(receiveBuffer.AsSpan(0, size));
                else
                {
                    NetworkCMDManager.ResolveCommand(receiveBuffer.AsSpan(0, size), commandHandler);
                    match?.resetNoDataTimeFromRival();
                }
                break;
            case NetworkEventType.Disconnect:
                Log.Debug("Connection disconnected, ConnectionID:" + connId);
                // The own relay link still up means the rival left. The transport keeps it up when the
                // relay closes the link because the rival ended the match; a relay going away takes it down.
                onDisconnect(isMyRelayConnected);
                break;
            case NetworkEventType.Connect:
                connectionEstablished = true;
                connectionId = connId;
                if (isServer) ServerOnClientConnect(connId);
                else ClientOnConnectToServer(connId);
                break;
        }
    }

    // ---- sending ----

    /// <summary>Sends one command to the rival; nothing leaves an offline session or one without a rival.</summary>
    public void sendToRival(ReadOnlySpan<byte> cmdData, QosType channelType)
    {
        if (isSingleUser || hostId == -1 || connectionId == -1) return;
        var channel = channelType == QosType.ReliableSequenced ? reliableSeqChannel : reliableChannel;
        if (transport.Send(hostId, connectionId, channel, cmdData, out var error)) return;
        AnalyticsManager.NetworkError((int)error);
        Log.Warning("NetManager sendToRival failed: " + error);
    }

    /// <summary>The clock both devices share, in milliseconds; offline, this device's running time.</summary>
    public int networkTimestamp() =>
        isSingleUser || _transport == null || hostId == -1 ? (int)(Time.RealTime * 1000.0) : _transport.GetNetworkTimestamp();

    /// <summary>How late (ms) a reading of the rival's network clock arrived; nothing is late offline.</summary>
    public int remoteDelay(int remoteTimestamp)
    {
        if (isSingleUser || _transport == null || hostId == -1) return 0;
        var delay = _transport.GetRemoteDelayTimeMs(hostId, connectionId, remoteTimestamp, out var error);
        if (error != NetworkError.Ok) Log.Warning("NetManager remoteDelay failed: " + error);
        return Math.Max(0, delay);
    }

    // ---- team exchange ----

    private void ServerOnClientConnect(int connId)
    {
        Log.Debug("ServerOnClientConnect relay, connectionId: " + connId);
        stopSearchingTimeOut();
        Log.Debug("Search, ServerOnClientConnect success, stop searching!");
        startExchangeTimeOut(retried: false);
        NetworkCMDManager.CmdSendTeamInfo(MatchProgress.current.myTeamInfo);
    }

    private void ClientOnConnectToServer(int connId)
    {
        isMyRelayConnected = true;
        Log.Debug("ClientOnConnectToServer relay, connectionId: " + connId);
        stopSearchingTimeOut();
        Log.Debug("Search, ClientOnConnectToServer success, stop searching!");
        startExchangeTimeOut(retried: false);
    }

    /// <summary>The joining device got the host's record: it answers with its own and prepares the match.</summary>
    public void ClientOnTeamInfoReceived(TeamInfoData rivalTeamInfo)
    {
        Log.Debug("ClientOnTeamInfoReceived");
        if (_readyMatchCoru.IsRunning && match is { state: MatchStateEnum.NONE })
        {
            // The host sent its record again: ours has not reached it yet, so it goes once more.
            Log.Debug("NetManager ClientOnTeamInfoReceived again, answering again");
            NetworkCMDManager.CmdSendTeamInfo(MatchProgress.current.myTeamInfo);
            return;
        }
        if (!AcceptsTeamRecord()) return;
        stopSearchingTimeOut();
        NetworkCMDManager.CmdSendTeamInfo(MatchProgress.current.myTeamInfo);
        showRival(rivalTeamInfo);
        readyMatch(rivalTeamInfo, null);
    }

    /// <summary>The host got the joining device's record: the match leaves the list and is prepared.</summary>
    public void ServerOnTeamInfoReceived(TeamInfoData rivalTeamInfo)
    {
        Log.Debug("NetManager ServerOnTeamInfoReceived");
        if (!AcceptsTeamRecord()) return;
        stopSearchingTimeOut();
        showRival(rivalTeamInfo);
        if (matchInfo != null)
            networkMatch.SetMatchAttributes(matchInfo.NetworkId, false, RequestDomain, (success, info) =>
                Log.Debug("NetManager SetMatchAttributes success: " + success + "  " + info));
        readyMatch(rivalTeamInfo, null);
        AnalyticsManager.OnlineMatchStarts(MatchProgress.current.myTeamInfo.star, rivalTeamInfo.star);
    }

    /// <summary>Each side sends its record once per connection; one arriving later would tear down a match under way.</summary>
    private bool AcceptsTeamRecord()
    {
        if (!connectionEstablished || match != null || _readyMatchCoru.IsRunning)
        {
            Log.Warning("NetManager:: team record outside the team exchange dropped");
            return false;
        }
        return true;
    }

    private void showRival(TeamInfoData rival)
    {
        if (BaseScreen.currentScreen is IRivalLobby lobby) lobby.showRival(rival);
        onRivalKnown?.Invoke(rival);
    }

    internal void rivalTalked(byte wordId) => onRivalTalk?.Invoke(wordId);

    // ---- the match ----

    /// <summary>Sets this device up as an offline host: no socket, no traffic.</summary>
    public void StartLocalServer()
    {
        if (_transport is { IsStarted: true }) _transport.Shutdown();
        isSingleUser = true;
        isServer = true;
        hostId = OfflineHostId;
        connectionId = -1;
    }

    /// <summary>
    /// Creates the match and, after waitSeconds, sets it up against the rival. The match is given
    /// the user's own team record from the saved progress.
    /// </summary>
    public Match.Match readyMatch(TeamInfoData rivalTeamInfo, AISettings? rivalAI, float waitSeconds = ReadyMatchWait, MatchRecording? replay = null)
    {
        Log.Debug("NetManager readyMatch");
        _readyMatchCoru.Cancel();
        if (match != null) DestroyMatch();
        var created = Match.Match.Create(Scene, this, replay);
        match = created;
        void Ready()
        {
            if (match == created && !created.IsDestroyed)
                created.readyMatch(MatchProgress.current.myTeamInfo, rivalTeamInfo, rivalAI);
        }
        if (waitSeconds <= 0) Ready();
        else _readyMatchCoru = Invoke(Ready, waitSeconds);
        return created;
    }

    /// <summary>Starts measuring the link to the rival (every match calls it; offline it only resets).</summary>
    public void startConnectionMonitor() => connMonitor?.start();

    // ---- ends of a session ----

    public void finishMatch(bool destroyMatch)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "NetManager finishMatch destroyMatch: {0}", destroyMatch));
        if (destroyMatch && match != null)
        {
            if (Tutorial.TutorialController.instance is { isRunning: true } tutorial) tutorial.stopTutorial();
            DestroyMatch();
        }

        stopSearchingCorus();
        _readyMatchCoru.Cancel();
        _dropConnCoru?.Cancel();
        _dropConnCoru = null;
        connMonitor?.stop();

        if (isServer && matchInfo != null && !isSingleUser)
            networkMatch.DestroyMatch(matchInfo.NetworkId, RequestDomain, (success, info) =>
                Log.Debug("NetManager match destroy success: " + success + "  " + info));

        if (connectionEstablished && _transport != null)
        {
            var user = _transport.OutgoingUserBytes;
            var full = _transport.OutgoingFullBytes;
            Log.Debug("GetOutgoingUserBytesCount: " + user);
            Log.Debug("GetOutgoingFullBytesCount: " + full);
            AnalyticsManager.BandwidthUsage(user, full);
        }

        hostId = -1;
        connectionId = -1;
        matchInfo = null;
        matchCreated = false;
        matchJoined = false;
        connectionEstablished = false;
        isServer = false;
        isMyRelayConnected = false;

        if (_transport is { IsStarted: true }) _transport.Shutdown();
    }

    /// <summary>Leaves the match on the matchmaker (not waiting for the answer) and ends the session.</summary>
    public void dropConnAndDestroyMatch()
    {
        Log.Debug("NetManager dropConnAndDestroyMatch");
        stopSearchingTimeOut();
        if (matchInfo != null && !isSingleUser)
            _dropConnCoru = networkMatch.DropConnection(matchInfo.NetworkId, matchInfo.NodeId, RequestDomain, (_, _) => { });
        finishMatch(true);
    }

    /// <summary>The rival is gone: a match under way ends with a result, one still starting sends the lobby searching again.</summary>
    public void onDisconnect(bool isRivalDisconnect)
    {
        if (isRivalDisconnect && relayFellSilent)
        {
            // The rival went quiet, and so did the relay: the line or the relay went, not the rival.
            Log.Debug("NetManager onDisconnect:: the relay fell silent too");
            isRivalDisconnect = false;
        }
        connectionId = -1;
        var current = match;
        if (current != null)
        {
            Log.Debug("onDisconnect match state: " + current.state);
            switch (current.state)
            {
                case MatchStateEnum.OVER:
                    break;
                case MatchStateEnum.NONE:
                case MatchStateEnum.STARTING:
                    dropConnAndDestroyMatch();
                    ScreenManager.showScreen(ScreenPath.Lobby);
                    break;
                default:
                    if (!isRivalDisconnect)
                    {
                        onConnectionLost();
                        return;
                    }
                    finishMatch(false);
                    current.matchFinished(isRivalDisconnect);
                    break;
            }
        }
        else
        {
            Log.Debug("onDisconnect without match state");
            dropConnAndDestroyMatch();
            ScreenManager.showScreen(ScreenPath.Lobby);
        }

        if (onRivalLeft == null) return;
        if (BasePopup.createPopup(PopupPath.Alert) is AlertPopup alert)
        {
            alert.show(AlertType.OKBtn, false);
            alert.descTxt.Value = MatchText.translate("RIVAL_LEFT");
        }
        onRivalLeft.Invoke();
    }

    private bool relayFellSilent =>
        !isSingleUser && hostId != -1 && _transport != null && _transport.GetRelaySilenceMs(hostId) >= RelaySilenceMs;

    /// <summary>
    /// Our link to the relay, or the relay itself, went during play. Nobody left, so nobody wins,
    /// loses or earns fans: each device says that the connection was lost and leaves the match,
    /// and both end the same way whichever noticed first.
    /// </summary>
    private void onConnectionLost()
    {
        Log.Warning("NetManager onConnectionLost:: the connection to the relay was lost");
        if (BasePopup.createPopup(PopupPath.Alert) is AlertPopup alert)
        {
            alert.show(AlertType.OKBtn, true);
            alert.descTxt.Value = MatchText.translate("CONNECTION_LOST");
        }
        dropConnAndDestroyMatch();
        if (!ScreenManager.showScreen(ScreenPath.Main)) Log.Warning("NetManager:: no main screen to go back to");
    }

    /// <summary>Both sides asked for a rematch: a new match against the same rival, on the same connection.</summary>
    public void rematch()
    {
        Log.Debug("rematch");
        if (connectionId == -1 || match == null) return;
        var rival = match.getMyRival();
        var info = rival.info;
        var ai = rival.aiSettings;
        DestroyMatch();
        readyMatch(info, ai);
    }

    /// <summary>The app spent too long in the background during an online match: it is abandoned.</summary>
    public void onLostFocusTooLong()
    {
        AlertPopup.showMessage(MatchText.translate("LOST_FOCUS_ALERT"));
        dropConnAndDestroyMatch();
        ScreenManager.showScreen(ScreenPath.Main);
    }

    private void DestroyMatch()
    {
        var old = match;
        match = null;
        if (old != null && !old.Node.IsDestroyed) old.Node.Destroy();
    }

    /// <summary>The ball of the match on screen, for the capture commands.</summary>
    internal static Ball? screenBall => (BaseScreen.currentScreen as MatchScreen)?.ball;
}
