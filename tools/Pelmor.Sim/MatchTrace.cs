using System.Globalization;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Net;

namespace Pelmor.Sim;

/// <summary>
/// The trace of one match: a line for every state change (the match's, each team's and each
/// player's AI state) and every action (pass, shot, clearance, change of the ball's owner).
/// It sits between the match and the counter on the command stream, so what it prints is what an
/// online rival would be told, plus the AI states no command carries. Each line starts with the
/// game time since set-up (the "t=" of the stuck reports) and the match clock.
/// </summary>
public sealed class MatchTrace : IMatchCommandSink
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly IMatchCommandSink _inner;
    private readonly TextWriter _output;
    private Match? _match;

    public MatchTrace(IMatchCommandSink inner, TextWriter output)
    {
        _inner = inner;
        _output = output;
    }

    /// <summary>Starts following the AI states of the match's teams and players.</summary>
    public void follow(Match match)
    {
        _match = match;
        foreach (var team in new[] { match.teamA, match.teamB })
        {
            var side = team.isTeamA ? "A" : "B";
            team.FSM.stateChanged += (_, s) => line("team " + side + " " + s);
            foreach (var p in team.players)
            {
                var id = p.id;
                p.FSM.stateChanged += (_, s) => line(Who(id) + " " + s);
            }
        }
    }

    private void line(string text)
    {
        var m = _match;
        if (m == null)
        {
            _output.WriteLine("t=   -.--  " + text);
            return;
        }
        var clock = Config.matchTime - m.remainingTime;
        _output.WriteLine("t=" + m.Time.Time.ToString("0.00", Inv).PadLeft(7) + " clock " + clock.ToString("0.0", Inv).PadLeft(5) + "  " + text);
    }

    private static string Who(byte id) =>
        id == Player.NoPlayerId ? "nobody" : "P" + id + (id < Config.playerCount ? "(A" : "(B") + (id % Config.playerCount == 0 ? " keeper)" : ")");

    public void CmdPass(byte playerId, int spotIndex, int timeStamp)
    {
        _inner.CmdPass(playerId, spotIndex, timeStamp);
        line(Who(playerId) + " passes to spot " + spotIndex);
    }

    public void CmdShoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId)
    {
        _inner.CmdShoot(playerId, spotIndex, shootPower, intersectPlayerId);
        var kind = playerId % Config.playerCount == 0 ? " clears to spot " : " shoots at spot ";
        var cut = intersectPlayerId == Player.NoPlayerId ? "" : ", in the way: " + Who(intersectPlayerId);
        line(Who(playerId) + kind + spotIndex + " at power " + shootPower + cut);
    }

    public void CmdChangeBallOwner(byte newOwnerId, int spotIndex, int timeStamp)
    {
        _inner.CmdChangeBallOwner(newOwnerId, spotIndex, timeStamp);
        line("ball to " + Who(newOwnerId) + " at spot " + spotIndex);
    }

    public void CmdChangeMatchState(MatchStateEnum newState)
    {
        _inner.CmdChangeMatchState(newState);
        line("match " + newState);
    }

    public void CmdScore(bool isScorerTeamA)
    {
        _inner.CmdScore(isScorerTeamA);
        line("goal for team " + (isScorerTeamA ? "A" : "B"));
    }

    // Paths and freezes are sent for the host's side only, so they would trace one side: left out.
    public void CmdSetFreeze(byte playerId, bool value, float waitSeconds, bool spotClear, int spotIndex, int timeStamp) =>
        _inner.CmdSetFreeze(playerId, value, waitSeconds, spotClear, spotIndex, timeStamp);
    public void CmdAddStartingSpot(byte playerId, int targetSpot, int timeStamp) => _inner.CmdAddStartingSpot(playerId, targetSpot, timeStamp);
    public void CmdAddTargetSpot(byte playerId, int targetSpot) => _inner.CmdAddTargetSpot(playerId, targetSpot);
    public void CmdClearTargetSpots(byte playerId, int stopSpotIndex) => _inner.CmdClearTargetSpots(playerId, stopSpotIndex);
    public void CmdSyncTime(int orginalServerTime) => _inner.CmdSyncTime(orginalServerTime);
    public void CmdRematchRequest() => _inner.CmdRematchRequest();
    public void CmdBallCaptureRequest(byte playerId) => _inner.CmdBallCaptureRequest(playerId);
}
