using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Shell;

namespace Pelmor.Game.Net;

/// <summary>
/// Replays the rival's checked commands on this device's match. Players are found through the
/// current match, spots and the ball through its context; a command that arrives while there is
/// no match (or no readied one, for those that need the pitch) is dropped.
/// Time-stamped commands turn their stamp into a delay the match catches up.
/// </summary>
public sealed class MatchReplay(NetManager net) : IRivalCommandHandler
{
    public bool isServer => net.isServer;

    private Match.Match? match => net.match;
    private MatchContext? readied => net.match is { isReadied: true } m ? m.context : null;

    // Read through the match's recorder: live it is measured and recorded, in a replay it is what was measured.
    private int delayOf(int timeStamp) =>
        match?.recorder.clock(() => net.connMonitor?.getDelay(timeStamp) ?? 0) ?? net.connMonitor?.getDelay(timeStamp) ?? 0;

    /// <summary>The player and the spot a command names, when both exist on this device.</summary>
    private bool Resolve(byte playerId, int spotIndex, out Player player, out PitchSpot spot)
    {
        player = null!;
        spot = null!;
        var m = match;
        var pitch = readied?.pitch;
        if (m == null || pitch == null) return false;
        var p = m.getPlayerById(playerId);
        var s = pitch.getPitchSpotByIndex(spotIndex);
        if (p == null || s == null) return false;
        player = p;
        spot = s;
        return true;
    }

    public void addStartingSpot(byte playerId, int spotIndex, int timeStamp)
    {
        if (Resolve(playerId, spotIndex, out var player, out var spot)) player.addTargetSpotFromRival(spot, delayOf(timeStamp));
    }

    public void addSpot(byte playerId, int spotIndex)
    {
        if (Resolve(playerId, spotIndex, out var player, out var spot)) player.addTargetSpotFromRival(spot, 0);
    }

    public void clearSpots(byte playerId, int spotIndex)
    {
        if (Resolve(playerId, spotIndex, out var player, out var spot)) player.clearSpots(spot);
    }

    public void shoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId)
    {
        if (!Resolve(playerId, spotIndex, out var player, out var spot)) return;
        var intersect = intersectPlayerId == NetworkCMDManager.NoPlayerId ? null : match!.getPlayerById(intersectPlayerId);
        player.shootFromRival(spot, shootPower, 0, intersect);
    }

    public void pass(byte playerId, int spotIndex, int timeStamp)
    {
        if (Resolve(playerId, spotIndex, out var player, out var spot)) player.passFromRival(spot, delayOf(timeStamp));
    }

    public void freeze(byte playerId, bool freezeValue, float waitSeconds, bool spotClear, int timeStamp)
    {
        var player = match?.getPlayerById(playerId);
        player?.setFreeze(freezeValue, spotClear, waitSeconds, delayOf(timeStamp), false);
    }

    public void teamInfo(TeamInfoData rivalTeamInfo)
    {
        if (net.isServer) net.ServerOnTeamInfoReceived(rivalTeamInfo);
        else net.ClientOnTeamInfoReceived(rivalTeamInfo);
    }

    public void syncTime(int orginalServerTime) => match?.ClientSyncTime(orginalServerTime);

    public void changeMatchState(MatchStateEnum newState) => match?.changeMatchState(newState);

    public void changeBallOwner(byte newOwnerId, int spotIndex, int timeStamp)
    {
        var m = match;
        var s = readied;
        var spot = s?.pitch.getPitchSpotByIndex(spotIndex);
        if (m == null || s == null || spot == null) return;
        Player? owner = null;
        if (newOwnerId != NetworkCMDManager.NoPlayerId && (owner = m.getPlayerById(newOwnerId)) == null) return;
        s.ball.changeOwner(owner, spot, spot, delayOf(timeStamp), false);
    }

    public void score(bool isScorerTeamA) => match?.score(isScorerTeamA);

    public void rematchRequest() => match?.rematchRequestReceived();

    public void talk(byte wordId) => net.rivalTalked(wordId);

    /// <summary>The host's player reached the ball one of ours holds: it gets it unless the ball has meanwhile left.</summary>
    public void ballCaptureRequest(byte playerId, int spotIndex)
    {
        if (!Resolve(playerId, spotIndex, out var requester, out var spot)) return;
        var ball = readied!.ball;
        if (ball.owner == null && ball.isMoving)
        {
            NetworkCMDManager.CmdBallCaptureResponse(false);
            return;
        }
        ball.changeOwner(requester, spot, spot, 0, false);
        NetworkCMDManager.CmdBallCaptureResponse(true);
    }

    public void ballCaptureResponse(bool available, int spotIndex) => match?.ballCaptureResult(available, spotIndex);

    public void matchCheck(in MatchCheck check) => match?.rivalCheck(check);

    public void slowConnection() => net.connMonitor?.showConnWarning(true);
}
