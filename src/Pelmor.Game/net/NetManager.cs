using System.Globalization;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Net;

/// <summary>
/// Carries the match session and owns the current match. This is its offline part: a single-user
/// host that sends nothing; the online session (matchmaking, relay, received commands) extends it.
/// </summary>
public sealed class NetManager : Component
{
    /// <summary>Seconds between a rival being known and the match being set up (the lobby shows the rival meanwhile).</summary>
    public const float ReadyMatchWait = 3f;

    private TaskHandle _readyMatchCoru;
    private IMatchCommandSink _commands = SilentCommandSink.Instance;

    public static NetManager? instance { get; private set; }

    public Match.Match? match { get; private set; }
    /// <summary>This device hosts the session (every offline match does).</summary>
    public bool isServer { get; set; } = true;
    /// <summary>The session is offline: nothing is sent or received.</summary>
    public bool isSingleUser { get; set; } = true;
    public int hostId { get; private set; } = -1;
    public int connectionId { get; private set; } = -1;

    /// <summary>Raised when the connection to the rival is lost.</summary>
    public event Action? onRivalLeft;

    /// <summary>Where the match's commands go; silent offline.</summary>
    public IMatchCommandSink commands
    {
        get => _commands;
        set => _commands = value ?? SilentCommandSink.Instance;
    }

    /// <summary>Mean round trip and ping of the session, for the match-end report; 0 offline.</summary>
    public float averageRtt => 0f;
    public float averagePing => 0f;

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
        if (instance == this) instance = null;
    }

    /// <summary>Sets this device up as an offline host.</summary>
    public void StartLocalServer()
    {
        isSingleUser = true;
        isServer = true;
        hostId = 0;
    }

    /// <summary>
    /// Creates the match and, after waitSeconds, sets it up against the rival. The match is given
    /// the user's own team record from the saved progress.
    /// </summary>
    public Match.Match readyMatch(TeamInfoData rivalTeamInfo, AISettings? rivalAI, float waitSeconds = ReadyMatchWait)
    {
        Log.Debug("NetManager readyMatch");
        _readyMatchCoru.Cancel();
        if (match != null) DestroyMatch();
        var created = Match.Match.Create(Scene);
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

    /// <summary>A match against a random computer team, offline.</summary>
    public void createBotMatch()
    {
        Log.Debug("NetManager createBotMatch");
        StartLocalServer();
        var bot = BotTeamFactory.getRandomBotTeam();
        var info = bot.teamInfo;
        var ai = bot.aiSettings;
        if (BaseScreen.currentScreen is IRivalLobby lobby) lobby.showRival(info);
        readyMatch(info, ai);
        Services.AnalyticsManager.BotVSMatchStarts();
    }

    /// <summary>
    /// The search for an online rival. This session has no matchmaker, so the search fails at
    /// once and, as every failed search does, ends in a match against a computer team.
    /// </summary>
    public void searchAndJoinMatch()
    {
        Log.Debug("NetManager searchAndJoinMatch");
        isSingleUser = false;
        Log.Debug("Search, List failed, create Match now");
        createBotMatch();
    }

    /// <summary>Sends one command to the rival; nothing leaves an offline session.</summary>
    public void sendToRival(byte[] cmdData, int channelType)
    {
        if (isSingleUser || hostId == -1 || connectionId == -1) return;
    }

    /// <summary>The network clock in milliseconds; offline, this device's running time.</summary>
    public int networkTimestamp() => (int)(Time.RealTime * 1000.0);

    /// <summary>How late (ms) a remote clock reading arrived; nothing is late offline.</summary>
    public int remoteDelay(int remoteTimestamp) => 0;

    /// <summary>Starts measuring the link to the rival; nothing to measure offline.</summary>
    public void startConnectionMonitor() { }

    public void finishMatch(bool destroyMatch)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "NetManager finishMatch destroyMatch: {0}", destroyMatch));
        if (destroyMatch && match != null) DestroyMatch();
        _readyMatchCoru.Cancel();
        hostId = -1;
        connectionId = -1;
        isServer = false;
    }

    public void dropConnAndDestroyMatch()
    {
        Log.Debug("NetManager dropConnAndDestroyMatch");
        finishMatch(true);
    }

    /// <summary>The rival is gone: a match under way ends with a result, one still starting is dropped.</summary>
    public void onDisconnect(bool isRivalDisconnect)
    {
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
                    break;
                default:
                    finishMatch(false);
                    current.matchFinished(isRivalDisconnect);
                    break;
            }
        }
        else
        {
            Log.Debug("onDisconnect without match state");
            dropConnAndDestroyMatch();
        }
        onRivalLeft?.Invoke();
    }

    /// <summary>Both sides asked for a rematch; only a live connection can have one.</summary>
    public void rematch()
    {
        Log.Debug("rematch");
        if (connectionId == -1 || match == null) return;
        var rival = match.getMyRival();
        readyMatch(rival.info, rival.aiSettings);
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

    /// <summary>Builds the manager node; the first manager of a scene becomes the instance.</summary>
    public static NetManager Create(Scene scene) => scene.CreateNode("NetManager").AddComponent<NetManager>();
}
