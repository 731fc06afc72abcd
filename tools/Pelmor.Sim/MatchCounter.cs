using Pelmor.Game.Match;
using Pelmor.Game.Net;

namespace Pelmor.Sim;

/// <summary>
/// Counts a match from the commands it sends, the same stream an online rival would receive:
/// passes, shots and clearances by side, and every time a side wins a ball the other side had
/// played (an interception), its keeper takes a rival's shot (a save) or it takes the ball off a
/// dribbler (a tackle).
/// </summary>
public sealed class MatchCounter : IMatchCommandSink
{
    public readonly SideCount teamA = new();
    public readonly SideCount teamB = new();

    // Which side touched the ball last, and whether it has left that side's feet since.
    private int _lastSide = -1;
    private bool _ballPlayed;
    // Whether that last play was a field player's shot: a keeper who wins it has saved it.
    private bool _lastPlayShot;

    public SideCount side(bool isTeamA) => isTeamA ? teamA : teamB;

    private static bool IsTeamA(byte playerId) => playerId < Config.playerCount;
    private static bool IsKeeper(byte playerId) => playerId % Config.playerCount == 0;

    public void CmdPass(byte playerId, int spotIndex, int timeStamp)
    {
        side(IsTeamA(playerId)).passes++;
        _ballPlayed = true;
        _lastPlayShot = false;
    }

    public void CmdShoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId)
    {
        // A keeper's shot is its clearance: a kick at minimum power to a safe spot.
        var s = side(IsTeamA(playerId));
        if (IsKeeper(playerId)) s.clearances++;
        else s.shots++;
        _ballPlayed = true;
        _lastPlayShot = !IsKeeper(playerId);
    }

    public void CmdChangeBallOwner(byte newOwnerId, int spotIndex, int timeStamp)
    {
        if (newOwnerId == Player.NoPlayerId) return;
        var newSide = IsTeamA(newOwnerId) ? 0 : 1;
        if (_lastSide >= 0 && newSide != _lastSide)
        {
            var s = side(newSide == 0);
            if (!_ballPlayed) s.tackles++;
            else if (_lastPlayShot && IsKeeper(newOwnerId)) s.saves++;
            else s.interceptions++;
        }
        _lastSide = newSide;
        _ballPlayed = false;
        _lastPlayShot = false;
    }

    public void CmdChangeMatchState(MatchStateEnum newState)
    {
        // A kick-off ball belongs to nobody: winning it is no interception.
        if (newState == MatchStateEnum.READY_TO_PLAY) _lastSide = -1;
    }

    public void CmdAddStartingSpot(byte playerId, int targetSpot, int timeStamp) { }
    public void CmdAddTargetSpot(byte playerId, int targetSpot) { }
    public void CmdClearTargetSpots(byte playerId, int stopSpotIndex) { }
    public void CmdSetFreeze(byte playerId, bool value, float waitSeconds, bool spotClear, int spotIndex, int timeStamp) { }
    public void CmdSyncTime(int orginalServerTime) { }
    public void CmdScore(bool isScorerTeamA) { }
    public void CmdRematchRequest() { }
    public void CmdBallCaptureRequest(byte playerId) { }
}

/// <summary>What one side did in one match.</summary>
public sealed class SideCount
{
    public int passes, shots, clearances, interceptions, saves, tackles;
}
