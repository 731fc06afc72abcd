/*
 * Stands in for the game behind the command decoder: instead of acting on a command, each method
 * turns its arguments into one line of text and appends it to Calls, in the order the commands
 * come. A sequence can then be compared as plain strings, so the name, argument order and spacing
 * of a line are what a comparison rests on.
 */
using System.Globalization;
using Pelmor.Game.Match;
using Pelmor.Game.Net;

namespace Pelmor.Tests.Net;

/// <summary>Writes down every command the decoder lets through, one line each.</summary>
public sealed class RecordingRivalHandler(bool isServer) : IRivalCommandHandler
{
    public bool isServer { get; set; } = isServer;
    public List<string> Calls { get; } = new();
    public TeamInfoData? LastTeam { get; private set; }

    /// <summary>
    /// Taking a FormattableString puts off the formatting until here, where the invariant culture
    /// applies: a wait of 0.5 is written 0.5 even on a machine whose culture uses a decimal comma.
    /// </summary>
    private void Add(FormattableString call) => Calls.Add(call.ToString(CultureInfo.InvariantCulture));

    public void addStartingSpot(byte playerId, int spotIndex, int timeStamp) => Add($"addStartingSpot {playerId} {spotIndex} {timeStamp}");
    public void addSpot(byte playerId, int spotIndex) => Add($"addSpot {playerId} {spotIndex}");
    public void clearSpots(byte playerId, int spotIndex) => Add($"clearSpots {playerId} {spotIndex}");
    public void shoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId) => Add($"shoot {playerId} {spotIndex} {shootPower} {intersectPlayerId}");
    public void pass(byte playerId, int spotIndex, int timeStamp) => Add($"pass {playerId} {spotIndex} {timeStamp}");
    public void freeze(byte playerId, bool freezeValue, float waitSeconds, bool spotClear, int timeStamp) =>
        Add($"freeze {playerId} {freezeValue} {waitSeconds} {spotClear} {timeStamp}");
    public void teamInfo(TeamInfoData rivalTeamInfo)
    {
        // The line below holds only the team name, so the rest of the record can be checked only
        // through this reference; a second record replaces the first.
        LastTeam = rivalTeamInfo;
        Add($"teamInfo {rivalTeamInfo.teamName}");
    }
    public void syncTime(int orginalServerTime) => Add($"syncTime {orginalServerTime}");
    public void changeMatchState(MatchStateEnum newState) => Add($"changeMatchState {newState}");
    public void changeBallOwner(byte newOwnerId, int spotIndex, int timeStamp) => Add($"changeBallOwner {newOwnerId} {spotIndex} {timeStamp}");
    public void score(bool isScorerTeamA) => Add($"score {isScorerTeamA}");
    /// <summary>
    /// The $ is needed though nothing is filled in: a plain string does not convert to
    /// FormattableString.
    /// </summary>
    public void rematchRequest() => Add($"rematchRequest");
    public void talk(byte wordId) => Add($"talk {wordId}");
    public void ballCaptureRequest(byte playerId, int spotIndex) => Add($"ballCaptureRequest {playerId} {spotIndex}");
    public void ballCaptureResponse(bool available, int spotIndex) => Add($"ballCaptureResponse {available} {spotIndex}");
    public void slowConnection() => Add($"slowConnection");
    public void matchCheck(in MatchCheck c) => Add($"matchCheck {c.seq} {c.scoreA} {c.scoreB} {c.over} {c.step} {c.hash}");
}
