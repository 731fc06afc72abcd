using System.Numerics;

namespace Pelmor.Game.Match;

// The two sides play mirror images of one another: the grid is the same under a half turn (row 0
// even and row 27 odd, spot i facing spot 419 − i), so any fixed offset, angle or pick along a goal
// line that is written for the side at the bottom of the screen is turned by half a turn for the
// side at the top. Written once here, so no rule silently favours one goal.
public sealed partial class Pitch
{
    /// <summary>The side drawn at the bottom of the screen: the user's side (the host's side in a bot match).</summary>
    public static bool isBottomSide(Team team) => team.isMyTeam;

    /// <summary>+1 for the bottom side, −1 for the top side: what turns an x offset by half a turn.</summary>
    public static float sideSign(Team team) => isBottomSide(team) ? 1f : -1f;

    /// <summary>
    /// Where a keeper lines up relative to its goal's middle spot: half a spot to its own left, as the
    /// keeper at the bottom has always stood; the keeper at the top stands half a spot to the other side.
    /// </summary>
    public static Vector2 keeperLineUpShift(Team keeperTeam) => new(-sideSign(keeperTeam) * Config.halfSpotSize, 0);

    /// <summary>A direction's angle in degrees from the x axis as the side plays it: turned by 180° for the top side.</summary>
    public static float sideAngle(Team team, float degrees) => isBottomSide(team) ? degrees : degrees + 180f;

    /// <summary>
    /// The k-th spot of the goal an attacker shoots at, counted from the attacker's left; the goal
    /// lists run by column, which is the left for the bottom side and the right for the top side.
    /// </summary>
    public static PitchSpot goalSpotFromLeft(Team attacker, List<PitchSpot> goal, int k) =>
        goal[isBottomSide(attacker) ? k : goal.Count - 1 - k];

    /// <summary>
    /// A spot index along a goal line (a little wider than the goal is fine) counted from the
    /// attacker's left: the same index for the bottom side, the one mirrored about the goal's middle
    /// for the top side.
    /// </summary>
    public static int goalLineIndexFromLeft(Team attacker, List<PitchSpot> goal, int index) =>
        isBottomSide(attacker) ? index : goal[0].index + goal[^1].index - index;

    /// <summary>The point the spot grid turns about: halfway between its first and its last spot.</summary>
    private Vector2 gridCentre => _pitchSpotStartPos + new Vector2(
        ((Config.spotColmCount - 1) * Config.spotSize + Config.spotSize * Config.spotIndentMultiply) / 2f,
        (Config.spotRowCount - 1) * Config.spotSize / 2f);

    // The half above the grid's middle row border, and the left half of that border itself.
    private bool isTopHalf(Vector2 p)
    {
        var c = gridCentre;
        return p.Y < c.Y || (p.Y == c.Y && p.X < c.X);
    }

    /// <summary>The spot a half turn of the grid puts in this spot's place.</summary>
    private PitchSpot facingSpot(PitchSpot spot) =>
        getPitchSpotByPos(Config.spotColmCount - 1 - spot.pos.X, Config.spotRowCount - 1 - spot.pos.Y);
}
