using Pelmor.Game.Match;

namespace Pelmor.Game.Net;

/// <summary>
/// The commands a match sends to the rival device, one method per command. The online session
/// encodes them into bytes; an offline match sends nothing.
/// </summary>
public interface IMatchCommandSink
{
    void CmdAddStartingSpot(byte playerId, int targetSpot, int timeStamp);
    void CmdAddTargetSpot(byte playerId, int targetSpot);
    void CmdClearTargetSpots(byte playerId, int stopSpotIndex);
    void CmdShoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId);
    void CmdPass(byte playerId, int spotIndex, int timeStamp);
    void CmdSetFreeze(byte playerId, bool value, float waitSeconds, bool spotClear, int spotIndex, int timeStamp);
    void CmdSyncTime(int orginalServerTime);
    void CmdChangeMatchState(MatchStateEnum newState);
    void CmdChangeBallOwner(byte newOwnerId, int spotIndex, int timeStamp);
    void CmdScore(bool isScorerTeamA);
    void CmdRematchRequest();
    void CmdBallCaptureRequest(byte playerId);
    /// <summary>A canned phrase of the talk bubbles, by its number; a sink that plays no rival may ignore it.</summary>
    void CmdTalkBubble(byte wordId) { }
    /// <summary>The check of a goal or of the end; a sink that plays no rival may ignore it.</summary>
    void CmdMatchCheck(in MatchCheck check) { }
}

/// <summary>Sends nothing: the sink of an offline match.</summary>
public sealed class SilentCommandSink : IMatchCommandSink
{
    public static readonly SilentCommandSink Instance = new();

    public void CmdAddStartingSpot(byte playerId, int targetSpot, int timeStamp) { }
    public void CmdAddTargetSpot(byte playerId, int targetSpot) { }
    public void CmdClearTargetSpots(byte playerId, int stopSpotIndex) { }
    public void CmdShoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId) { }
    public void CmdPass(byte playerId, int spotIndex, int timeStamp) { }
    public void CmdSetFreeze(byte playerId, bool value, float waitSeconds, bool spotClear, int spotIndex, int timeStamp) { }
    public void CmdSyncTime(int orginalServerTime) { }
    public void CmdChangeMatchState(MatchStateEnum newState) { }
    public void CmdChangeBallOwner(byte newOwnerId, int spotIndex, int timeStamp) { }
    public void CmdScore(bool isScorerTeamA) { }
    public void CmdRematchRequest() { }
    public void CmdBallCaptureRequest(byte playerId) { }
    public void CmdTalkBubble(byte wordId) { }
}
