/*
 * Lets match code send through the IMatchCommandSink interface while the encoding stays in the
 * static NetworkCMDManager. Each call goes straight to the method of the same name there and
 * returns no result, so a command that was refused or had no session shows up at most in the log.
 */
using Pelmor.Game.Match;

namespace Pelmor.Game.Net;

/// <summary>The match's sends, encoded into byte commands and handed to the session (which drops them offline).</summary>
public sealed class NetworkCommandSink : IMatchCommandSink
{
    /// <summary>
    /// One shared object is enough, because the class holds no state; an object is needed at all
    /// because a static class cannot implement an interface.
    /// </summary>
    public static readonly NetworkCommandSink Instance = new();

    public void CmdAddStartingSpot(byte playerId, int targetSpot, int timeStamp) => NetworkCMDManager.CmdAddStartingSpot(playerId, targetSpot, timeStamp);
    public void CmdAddTargetSpot(byte playerId, int targetSpot) => NetworkCMDManager.CmdAddTargetSpot(playerId, targetSpot);
    public void CmdClearTargetSpots(byte playerId, int stopSpotIndex) => NetworkCMDManager.CmdClearTargetSpots(playerId, stopSpotIndex);
    public void CmdShoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId) => NetworkCMDManager.CmdShoot(playerId, spotIndex, shootPower, intersectPlayerId);
    public void CmdPass(byte playerId, int spotIndex, int timeStamp) => NetworkCMDManager.CmdPass(playerId, spotIndex, timeStamp);
    public void CmdSetFreeze(byte playerId, bool value, float waitSeconds, bool spotClear, int spotIndex, int timeStamp) =>
        NetworkCMDManager.CmdSetFreeze(playerId, value, waitSeconds, spotClear, spotIndex, timeStamp);
    public void CmdSyncTime(int orginalServerTime) => NetworkCMDManager.CmdSyncTime(orginalServerTime);
    public void CmdChangeMatchState(MatchStateEnum newState) => NetworkCMDManager.CmdChangeMatchState(newState);
    public void CmdChangeBallOwner(byte newOwnerId, int spotIndex, int timeStamp) => NetworkCMDManager.CmdChangeBallOwner(newOwnerId, spotIndex, timeStamp);
    public void CmdScore(bool isScorerTeamA) => NetworkCMDManager.CmdScore(isScorerTeamA);
    public void CmdRematchRequest() => NetworkCMDManager.CmdRematchRequest();
    /// <summary>
    /// Only the player is passed on: the manager reads the spot from the ball on screen, and sends
    /// nothing when there is none.
    /// </summary>
    public void CmdBallCaptureRequest(byte playerId) => NetworkCMDManager.CmdBallCaptureRequest(playerId);
    public void CmdTalkBubble(byte wordId) => NetworkCMDManager.CmdTalkBubble(wordId);
    public void CmdMatchCheck(in MatchCheck check) => NetworkCMDManager.CmdMatchCheck(check);
}
