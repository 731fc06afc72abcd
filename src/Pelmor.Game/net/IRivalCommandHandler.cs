using Pelmor.Game.Match;

namespace Pelmor.Game.Net;

/// <summary>
/// Where <see cref="NetworkCMDManager.ResolveCommand"/> hands a received command once it has been
/// checked: the length fits its code, player ids and spot indices are in range, and the sender
/// may send it. One method per command; the match replay is the one the game uses.
/// </summary>
public interface IRivalCommandHandler
{
    /// <summary>This device hosts the session; the host and the joining device accept different commands.</summary>
    bool isServer { get; }

    void addStartingSpot(byte playerId, int spotIndex, int timeStamp);
    void addSpot(byte playerId, int spotIndex);
    void clearSpots(byte playerId, int spotIndex);
    /// <summary>The power is already multiplied back by ten; the intercepting id may be <see cref="NetworkCMDManager.NoPlayerId"/>.</summary>
    void shoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId);
    void pass(byte playerId, int spotIndex, int timeStamp);
    void freeze(byte playerId, bool freezeValue, float waitSeconds, bool spotClear, int timeStamp);
    void teamInfo(TeamInfoData rivalTeamInfo);
    void syncTime(int orginalServerTime);
    void changeMatchState(MatchStateEnum newState);
    /// <summary>The new owner may be <see cref="NetworkCMDManager.NoPlayerId"/>: the ball is loose.</summary>
    void changeBallOwner(byte newOwnerId, int spotIndex, int timeStamp);
    void score(bool isScorerTeamA);
    void rematchRequest();
    void talk(byte wordId);
    void ballCaptureRequest(byte playerId, int spotIndex);
    void ballCaptureResponse(bool available, int spotIndex);
    void slowConnection();
    /// <summary>The rival's check of a goal or of the end.</summary>
    void matchCheck(in MatchCheck check) { }
}
