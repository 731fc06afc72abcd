using System.Numerics;

namespace Pelmor.Game.Match;

/// <summary>
/// A hash of what two runs of the same match must agree on: state, clock, scores, where every
/// player and the ball are and who has the ball. FNV-1a over the exact bits, so any difference at
/// all shows.
/// </summary>
public static class MatchStateHash
{
    public static uint of(Match match)
    {
        var h = 2166136261u;
        h = Add(h, (uint)match.state);
        h = Add(h, match.teamAScore);
        h = Add(h, match.teamBScore);
        h = Add(h, BitConverter.SingleToUInt32Bits(match.remainingTime));
        var players = match.playerList;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            h = Add(h, p.position);
            h = Add(h, (uint)(p.currTargetSpot?.index ?? -1));
            h = Add(h, p.freeze ? 1u : 0u);
            h = Add(h, (uint)p.FSM.currStateType);
        }
        var ball = match.context.ball;
        if (ball != null)
        {
            h = Add(h, ball.position);
            h = Add(h, ball.owner?.id ?? Player.NoPlayerId);
            h = Add(h, (uint)ball.speed);
        }
        return h;
    }

    private static uint Add(uint h, Vector2 v) => Add(Add(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y));

    // Byte by byte, low byte first; written out, as every step hashes the whole match.
    private static uint Add(uint h, uint v)
    {
        h = (h ^ (v & 0xff)) * 16777619u;
        h = (h ^ ((v >> 8) & 0xff)) * 16777619u;
        h = (h ^ ((v >> 16) & 0xff)) * 16777619u;
        return (h ^ (v >> 24)) * 16777619u;
    }
}
