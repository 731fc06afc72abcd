using System.Numerics;
using Pelmor.Game.Net;

namespace Pelmor.Game.Match;

// Pure questions about the pitch, its players and the ball: who can cut a ball off, whether a spot
// sees the goal, how crowded it is, which region is nearest. None of them changes anything.
public sealed partial class Pitch
{
    /// <summary>A press above this line, between the two x limits, starts the power bar.</summary>
    public const float ShootAreaY = 1550f;
    public const float ShootAreaXL = 250f;
    public const float ShootAreaXR = 780f;

    /// <summary>The match played on this pitch; given by the match screen.</summary>
    public MatchContext? context { get; private set; }

    private Match? currentMatch => context?.match;

    /// <summary>True if a shot from the spot to one of the rival's goal spots is not cut off (optionally ignoring the goalkeeper).</summary>
    public bool isSpotSeeingGoalPost(PitchSpot spot, Team team, float speed, bool ignoreGK)
    {
        var match = currentMatch;
        if (match == null) return false;
        var goal = getGoalSpots(match.getRivalTeam(team));
        if (!ignoreGK) return goalSpotsInView(team, spot, goal, speed, stopAtFirst: true) > 0;
        for (var i = 0; i < goal.Count; i++)
        {
            getRivalIntersect(team, spot, goal[i], speed, out var rival, 0f);
            if (rival == null || rival.isGK) return true;
        }
        return false;
    }

    /// <summary>How free a spot is of a team: 1 when nobody is within dist, 0 when one stands on it.</summary>
    public float checkAroundSpot(PitchSpot spot, Team team, Player? exceptPlayer, float dist)
    {
        var result = 1f;
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p == exceptPlayer) continue;
            var v = Vector2.Distance(spot.position, p.currSpot.position) / dist;
            if (v < result) result = v;
        }
        return result;
    }

    /// <summary>The field region whose centre is nearest to the spot, as that team plays it.</summary>
    public PitchRegion getClosestRegion(PitchSpot spot, bool isTeamA)
    {
        var mirrored = (context?.net.isSingleUser ?? true) && !isTeamA;
        var best = DC_Region;
        var bestDist = 2000f;
        for (var i = 0; i < allRegions.Count; i++)
        {
            var region = allRegions[i];
            if (region == GK_Region) continue;
            var dist = Vector2.Distance(region.centerFor(mirrored), spot.position);
            if (dist < bestDist)
            {
                bestDist = dist;
                best = region;
            }
        }
        return best;
    }

    public List<Player> getPlayersInRegion(Team team, PitchRegion region)
    {
        var result = new List<Player>();
        getPlayersInRegion(team, region, result);
        return result;
    }

    /// <summary>As above, filling a list the caller owns (cleared first).</summary>
    public void getPlayersInRegion(Team team, PitchRegion region, List<Player> result)
    {
        result.Clear();
        foreach (var p in team.players)
            if (p.pitchRegion == region) result.Add(p);
    }

    /// <summary>The goal-line spot in the spot's column that a shot from there aims at; an out spot gives the one in front of it.</summary>
    public PitchSpot getGoalSpotToShoot(PitchSpot spot)
    {
        var match = currentMatch;
        var myTeam = match?.getMyTeam();
        var attackingFar = _ball != null && ((_ball.owner != null && _ball.owner.team == myTeam) ||
                                             (_ball.passTarget != null && _ball.passTarget.team == myTeam));
        var g = getPitchSpotByPos(spot.pos.X, attackingFar ? Config.spotRowCount - 1 : 0);
        if (g.spotType != PitchSpotType.Out) return g;
        return getPitchSpotByPos(g.pos.X, g.ownerTeam == myTeam ? g.pos.Y + 1 : g.pos.Y - 1);
    }

    public static bool isInShootArea(Vector2 pos) => pos.Y > ShootAreaY && ShootAreaXL < pos.X && pos.X < ShootAreaXR;
}
