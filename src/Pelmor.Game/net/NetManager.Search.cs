using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Net;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Net;

// The search for a rival: list → join, or create and wait; every step has a time-out, and a
// failure or time-out while the lobby shows becomes a match against a computer team, so a
// search always ends in a match.
public sealed partial class NetManager
{
    public const int ListTimeoutSeconds = 6;
    public const int JoinTimeoutSeconds = 6;
    public const int CreateTimeoutSeconds = 5;
    public const int WaitRivalTimeoutSeconds = 9;
    public const int ConnectTimeoutSeconds = 6;
    public const int ListPageSize = 20;
    /// <summary>Seconds each side waits for the other's team record once connected, twice (the host sends its record again in between).</summary>
    public const int ExchangeTimeoutSeconds = 5;

    private TaskHandle _searchingTimeOut;
    private MatchmakerRequest? _createMatchCoru;
    private MatchmakerRequest? _listMatchCoru;
    private MatchmakerRequest? _joinMatchCoru;

    /// <summary>The matchmaker's address: the command line's, else the tunable one.</summary>
    public static string serverUri => serverUriOverride is { Length: > 0 } uri ? uri : Config.serverUri;

    private static int mySkill => MatchProgress.current.myTeamInfo.star;

    /// <summary>Looks for an open match of another user to join; creates one when there is none.</summary>
    public void searchAndJoinMatch()
    {
        Log.Debug("NetManager searchAndJoinMatch");
        stopSearchingCorus();
        isSingleUser = false;
        networkMatch.BaseUri = serverUri;
        startSearchingTimeOut(ListTimeoutSeconds);
        Log.Debug("Search, list wait, wait 6 seconds");
        _listMatchCoru = networkMatch.ListMatches(0, ListPageSize, "", true, mySkill, RequestDomain, OnMatchList);
    }

    private void OnMatchList(bool success, string extendedInfo, IReadOnlyList<MatchInfoSnapshot> matches)
    {
        _listMatchCoru = null;
        // A match nobody is in any more is as good as none.
        var open = matches.Where(m => m.CurrentSize > 0).ToList();
        if (!success || open.Count == 0)
        {
            Log.Debug(!success ? "Search, List failed, create Match now" : "Search, List is empty, create Match now");
            createMatch();
            return;
        }
        startSearchingTimeOut(JoinTimeoutSeconds);
        Log.Debug("Search, joining the room, wait 6 seconds");
        // The last listed match is taken only when it is the only one.
        var pick = open.Count == 1 ? 0 : Scene.Random.Range(0, open.Count - 1);
        _joinMatchCoru = networkMatch.JoinMatch(open[pick].NetworkId, "", "", "", mySkill, RequestDomain, OnMatchJoined);
    }

    private void OnMatchJoined(bool success, string extendedInfo, MatchInfo? info)
    {
        _joinMatchCoru = null;
        if (!success || info == null)
        {
            Log.Debug("NetManager OnMatchJoinResult failed: " + extendedInfo);
            Log.Debug("Search, joining falied, create match");
            createMatch();
            return;
        }
        matchInfo = info;
        Log.Debug("NetManager OnMatchJoinResult succeeded");
        transport.SetAccessToken(info.NetworkId, info.AccessToken);
        matchJoined = true;
        startSearchingTimeOut(ConnectTimeoutSeconds);
        Log.Debug("Search, waiting for connection, wait 6 seconds");
        Log.Debug("Connecting to Address:" + info.Address + " Port:" + info.Port + " NetworKID: " + info.NetworkId + " NodeID: " + info.NodeId);
        SetupHost(false);
        transport.ConnectToNetworkPeer(hostId, info.Address, info.Port, info.NetworkId, info.NodeId, out var error);
        // Success shows up as a connect event; a failure is left to the timer.
        if (error != NetworkError.Ok) Log.Warning("NetManager ConnectToNetworkPeer: " + error);
    }

    /// <summary>Creates a match of two on the matchmaker and waits on the relay for a rival.</summary>
    public void createMatch()
    {
        Log.Debug("NetManager createMatch");
        startSearchingTimeOut(CreateTimeoutSeconds);
        Log.Debug("Search, creating match, wait 5 seconds");
        isSingleUser = false;
        networkMatch.BaseUri = serverUri;
        var name = matchName + ((int)(Scene.Random.Value * 99999)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _createMatchCoru = networkMatch.CreateMatch(name, 2, true, "", "", "", mySkill, RequestDomain, OnMatchCreated);
    }

    private void OnMatchCreated(bool success, string extendedInfo, MatchInfo? info)
    {
        _createMatchCoru = null;
        if (!success || info == null)
        {
            matchInfo = null;
            Log.Debug("NetManager Create match failed: " + extendedInfo);
            Log.Debug("Search, creating match failed, create bot match");
            createBotMatch();
            return;
        }
        matchInfo = info;
        Log.Debug("NetManager Create match succeeded");
        transport.SetAccessToken(info.NetworkId, info.AccessToken);
        startSearchingTimeOut(WaitRivalTimeoutSeconds);
        Log.Debug("Search, waiting rival, wait 9 seconds");
        matchCreated = true;
        SetupHost(true);
        transport.ConnectAsNetworkHost(hostId, info.Address, info.Port, info.NetworkId, info.NodeId, out var error);
        if (error != NetworkError.Ok) Log.Warning("NetManager ConnectAsNetworkHost: " + error);
    }

    /// <summary>Opens the transport host: a reliable and a reliable-sequenced channel, one peer, 7 s to notice a lost one.</summary>
    public void SetupHost(bool asServer)
    {
        Log.Debug("Initializing network transport");
        var t = transport;
        t.Init();
        isServer = asServer;
        var config = new TransportConfig { DisconnectTimeoutMs = DisconnectTimeoutMs, MaxConnections = 1 };
        reliableChannel = config.AddChannel(QosType.Reliable);
        reliableSeqChannel = config.AddChannel(QosType.ReliableSequenced);
        hostId = t.AddHost(config, asServer ? Config.serverPort : 0);
        if (hostId == -1) Log.Error("NetManager SetupHost:: the transport host did not open");
    }

    /// <summary>A match against a random computer team, offline.</summary>
    public void createBotMatch()
    {
        Log.Debug("NetManager createBotMatch");
        stopSearchingCorus();
        stopSearchingTimeOut();
        StartLocalServer();
        var bot = BotTeamFactory.getRandomBotTeam();
        var info = bot.teamInfo;
        var ai = bot.aiSettings;
        showRival(info);
        readyMatch(info, ai);
        AnalyticsManager.BotVSMatchStarts();
    }

    /// <summary>(Re)starts the one search timer.</summary>
    public void startSearchingTimeOut(float seconds)
    {
        _searchingTimeOut.Cancel();
        _searchingTimeOut = Invoke(SearchTimedOut, seconds);
    }

    public void stopSearchingTimeOut() => _searchingTimeOut.Cancel();

    /// <summary>
    /// The team exchange has a time-out of its own on the one search timer: a rival that never
    /// sends its record must not keep the lobby waiting. The first expiry tries once more, the
    /// second is a search time-out.
    /// </summary>
    private void startExchangeTimeOut(bool retried)
    {
        _searchingTimeOut.Cancel();
        _searchingTimeOut = Invoke(retried ? SearchTimedOut : ExchangeTimedOut, ExchangeTimeoutSeconds);
    }

    private void ExchangeTimedOut()
    {
        Log.Debug("Search, team exchange timeout, trying once more");
        startExchangeTimeOut(retried: true);
        if (isServer && connectionId != -1) NetworkCMDManager.CmdSendTeamInfo(MatchProgress.current.myTeamInfo);
    }

    /// <summary>Forgets the pending list, join and create answers.</summary>
    public void stopSearchingCorus()
    {
        _createMatchCoru?.Cancel();
        _listMatchCoru?.Cancel();
        _joinMatchCoru?.Cancel();
        _createMatchCoru = _listMatchCoru = _joinMatchCoru = null;
    }

    public bool isSearching => _searchingTimeOut.IsRunning;

    private void SearchTimedOut()
    {
        stopSearchingCorus();
        Log.Debug("Search, timeout!!");
        // Only a user still waiting in the lobby gets the computer rival.
        if (BaseScreen.currentScreen?.path != ScreenPath.Lobby) return;
        dropConnAndDestroyMatch();
        createBotMatch();
    }
}
