using System.Numerics;
using Pelmor.Game.Net;

namespace Pelmor.Game.Match;

// Questions the actions and the AI ask about one player's surroundings. They change nothing
// (apart from drawing random numbers).
public sealed partial class Player
{
    /// <summary>Distance to the middle of the own goal.</summary>
    public float myGoalPostDist => Vector2.Distance(position, myGoalSpot.position);

    /// <summary>Distance to the middle of the goal this player attacks.</summary>
    public float rivalGoalPostDist =>
        rivalGoalSpots.Count > 2 ? Vector2.Distance(position, rivalGoalSpots[2].position) : float.MaxValue;

    /// <summary>Distance to where the ball is heading.</summary>
    public float ballTargetDist =>
        _ball.targetSpot != null ? Vector2.Distance(position, _ball.targetSpot.position) : float.MaxValue;

    /// <summary>Offline the top team's regions are the mirror images of the given rectangles.</summary>
    private bool regionsMirrored => context.net.isSingleUser && !team.isTeamA;

    public bool isInRegion(PitchSpot spot) => isInRegion(spot, pitchRegion);

    /// <summary>True if the spot lies strictly inside the region as this team plays it.</summary>
    public bool isInRegion(PitchSpot spot, PitchRegion region) => region.contains(spot.position, regionsMirrored);

    /// <summary>
    /// The pitch spots spotCountLength spots away from this player in steps of degreeRange degrees,
    /// starting at startIndex × degreeRange, in angle order (a spot may appear twice).
    /// </summary>
    public List<PitchSpot> getSpotsAround(int spotCountLength, int startIndex, int degreeRange)
    {
        var result = new List<PitchSpot>();
        getSpotsAround(spotCountLength, startIndex, degreeRange, result);
        return result;
    }

    /// <summary>As above, filling a list the caller owns (cleared first).</summary>
    public void getSpotsAround(int spotCountLength, int startIndex, int degreeRange, List<PitchSpot> result)
    {
        result.Clear();
        if (degreeRange <= 0) return;
        var steps = 360 / degreeRange;
        for (var k = startIndex; k < startIndex + steps; k++)
        {
            var spot = SpotAtAngle(spotCountLength * Config.spotSize, k * degreeRange);
            if (spot.spotType == PitchSpotType.Pitch) result.Add(spot);
        }
    }

    /// <summary>
    /// A free place in the own region spotCountLength spots away: no rival within 130, no team-mate
    /// within 195 and, while a team-mate has the ball, a free line to it. Shorter steps are tried
    /// down to one; then the current spot.
    /// </summary>
    public PitchSpot findAvailableSpotOnRegion(int spotCountLength)
    {
        if (!isInRegion(currSpot)) return getNewRegionSpot(false, false);
        while (true)
        {
            var k0 = (int)(context.rng.Value * 6);
            for (var k = k0; k < k0 + 6; k++)
            {
                var candidate = SpotAtAngle(spotCountLength * Config.spotSize, 60 * k);
                if (IsFreePlaceInRegion(candidate)) return candidate;
            }
            if (spotCountLength <= 1) return currSpot;
            spotCountLength--;
        }
    }

    /// <summary>Where the goalkeeper can play the ball safely: a spot 500 away that no rival cuts off, the least crowded first.</summary>
    public PitchSpot? findAvailableSpotForGK()
    {
        PitchSpot? kept = null;
        var keptAround = 0f;
        for (var i = 0; i < 12; i++)
        {
            // 30°–140° towards the rival goal, turned by half a turn for the top side.
            var candidate = SpotAtAngle(500f, Pitch.sideAngle(team, 30 + 10 * i));
            if (candidate.spotType != PitchSpotType.Pitch) continue;
            if (_pitch.isLaneCut(team, currSpot, candidate, Config.ballPassSpeed, 0.2f)) continue;
            var around = _pitch.checkAroundSpot(candidate, rivalTeam, null, 300f);
            if (kept == null || around > keptAround)
            {
                kept = candidate;
                keptAround = around;
            }
        }
        return kept;
    }

    /// <summary>
    /// The first player, other than this one, whose circle (half a spot around where the
    /// simulation has it) a line from startSpot to targetSpot crosses. Field players in their own
    /// penalty area never block, nor do frozen players.
    /// </summary>
    public Player? rayForTarget(PitchSpot startSpot, PitchSpot targetSpot, bool ignoreTeamMate)
    {
        var match = currentMatch;
        if (match == null) return null;
        var start = startSpot.position;
        var end = targetSpot.position;
        var length = Vector2.Distance(start, end);
        var dir = length > 1e-6f ? (end - start) / length : Vector2.Zero;
        var passInFlight = _ball.owner == null && _ball.passTarget != null;
        Player? nearest = null;
        var nearestDist = float.MaxValue;
        var players = match.playerList;
        for (var i = 0; i < players.Count; i++)
        {
            var other = players[i];
            if (other == this || other._freeze || !other.Node.ActiveInHierarchy) continue;
            if (!SegmentHitsCircle(start, dir, length, other.position, ColliderRadius, out var dist) || dist >= nearestDist) continue;
            var mate = other.team == team;
            if (ignoreTeamMate && mate) continue;
            if (Vector2.Distance(other.position, start) > length) continue;
            if (mate && passInFlight && _ball.passTarget != this) continue;
            if (other.isStandingInOwnPenaltyArea) continue;
            nearest = other;
            nearestDist = dist;
        }
        return nearest;
    }

    /// <summary>Whether a segment touches a circle, and how far along it first does (0 when it starts inside).</summary>
    private static bool SegmentHitsCircle(Vector2 start, Vector2 dir, float length, Vector2 center, float radius, out float dist)
    {
        dist = 0;
        var m = start - center;
        var c = Vector2.Dot(m, m) - radius * radius;
        if (c <= 0) return true;
        if (length <= 1e-6f) return false;
        var b = Vector2.Dot(m, dir);
        var disc = b * b - c;
        if (b > 0 || disc < 0) return false;
        dist = -b - MathF.Sqrt(disc);
        return dist <= length;
    }

    /// <summary>True when no rival can cut off a pass from the ball to this player (one standing on this player's spot blocks).</summary>
    public bool isSeeingBall(float delay)
    {
        if (_ball.currSpot == null) return false;
        return !_pitch.isLaneCut(team, _ball.currSpot, currSpot, Config.ballPassSpeed, delay);
    }

    public bool isSeeingGoalPost(bool ignoreGK) =>
        _pitch.isSpotSeeingGoalPost(currSpot, team, Config.playerMinShootPower, ignoreGK);

    /// <summary>A field player standing in its own penalty area: it neither cuts passes off nor blocks rays.</summary>
    public bool isStandingInOwnPenaltyArea =>
        !isGK && currSpot.spotType == PitchSpotType.Penalty && currSpot.ownerTeam == team;

    private bool IsFreePlaceInRegion(PitchSpot candidate)
    {
        if (candidate.spotType != PitchSpotType.Pitch || !isInRegion(candidate)) return false;
        if (_pitch.checkAroundSpot(candidate, rivalTeam, null, 130f) < 1f) return false;
        if (_pitch.checkAroundSpot(candidate, team, this, 195f) < 1f) return false;
        var owner = _ball.owner;
        if (owner != null && owner != this && owner.team == team && _ball.currSpot != null)
            return rayForTarget(candidate, _ball.currSpot, true) == null;
        return true;
    }

    private PitchSpot SpotAtAngle(float distance, float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        return _pitch.getPitchSpotByScreen(currSpot.position + distance * new Vector2(MathF.Cos(rad), MathF.Sin(rad)));
    }
}
