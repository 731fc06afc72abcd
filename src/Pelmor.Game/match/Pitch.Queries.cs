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

    public PitchSpot? getRivalIntersect(Team team, PitchSpot startSpot, PitchSpot targetSpot, float speed, float delay) =>
        getRivalIntersect(team, startSpot, targetSpot, speed, out _, delay);

    /// <summary>
    /// Where a player of the other team can first reach a ball travelling from startSpot to
    /// targetSpot at speed: the path is cut into steps of about half a spot, and a rival reaches a
    /// sample point if it is nearer than the distance the rival goalkeeper's speed covers in the
    /// ball's time to get there (plus delay), plus two thirds of a spot. Returns the spot under that
    /// point, or null. A rival standing on targetSpot returns the first sample without naming anyone.
    /// </summary>
    public PitchSpot? getRivalIntersect(Team team, PitchSpot startSpot, PitchSpot targetSpot, float speed, out Player? intersectPlayer, float delay)
    {
        intersectPlayer = null;
        Span<int> inPlay = stackalloc int[RivalPath.MaxRivals];
        Span<Vector2> at = stackalloc Vector2[RivalPath.MaxRivals];
        var path = new RivalPath(this, team, startSpot, targetSpot, speed, delay, inPlay, at);
        if (path.rivalCount == 0) return null;
        // The answer is the first sample a rival reaches, the first rival in team order on a tie.
        // Walking each rival's own samples and keeping the earliest gives the same pair.
        var hitSample = path.samples;
        var hitRival = -1;
        for (var k = 0; k < path.rivalCount && hitSample > 1; k++)
        {
            var sample = path.firstReached(k, hitSample);
            if (sample == 0) continue;
            hitSample = sample;
            hitRival = k;
        }
        if (hitRival < 0) return null;
        intersectPlayer = path.named(hitRival);
        return getPitchSpotByScreen(path.point(hitSample));
    }

    /// <summary>
    /// Whether <see cref="getRivalIntersect(Team, PitchSpot, PitchSpot, float, out Player?, float)"/>
    /// would name a rival, found without the first sample: any rival reaching any sample names one,
    /// unless a rival stands on the target spot (it comes first at the first sample, unnamed) and no
    /// rival before it in team order reaches that first sample.
    /// </summary>
    public bool isCutByNamedRival(Team team, PitchSpot startSpot, PitchSpot targetSpot, float speed, float delay)
    {
        Span<int> inPlay = stackalloc int[RivalPath.MaxRivals];
        Span<Vector2> at = stackalloc Vector2[RivalPath.MaxRivals];
        var path = new RivalPath(this, team, startSpot, targetSpot, speed, delay, inPlay, at);
        var onTarget = path.firstOnTarget;
        if (onTarget >= 0)
        {
            for (var k = 0; k < onTarget; k++)
                if (path.firstReached(k, 2) == 1) return true;
            return false;
        }
        for (var k = 0; k < path.rivalCount; k++)
            if (path.firstReached(k, path.samples) > 0) return true;
        return false;
    }

    /// <summary>
    /// A ball's path from one spot to another, cut into samples about half a spot apart, with the
    /// rivals that could be in its way, in team order. What a rival is does not change along the
    /// path, so it is worked out once: the AI asks this many times per decision, and mostly of rivals
    /// that cannot be in the way at all (in the own penalty area, or farther from the start than the
    /// path is long).
    /// </summary>
    private ref struct RivalPath
    {
        public const int MaxRivals = 8;
        private readonly List<Player> _rivals = null!;
        // Index into the rival team of each rival in play; −1 for one standing on the target spot.
        private readonly Span<int> _inPlay;
        private readonly Span<Vector2> _at;
        private readonly Vector2 _start;
        private readonly Vector2 _dir;
        private readonly float _length;
        private readonly float _secondsPerSample;
        private readonly float _delay;
        private readonly float _keeperReach;
        private readonly SampleWindow _window;

        /// <summary>Samples 1 to samples − 1 lie on the path.</summary>
        public readonly int samples;
        /// <summary>The rivals in play; 0 also when the path is too short to walk.</summary>
        public readonly int rivalCount;
        /// <summary>The first rival in play standing on the target spot, or −1.</summary>
        public readonly int firstOnTarget = -1;

        public RivalPath(Pitch pitch, Team team, PitchSpot startSpot, PitchSpot targetSpot, float speed, float delay,
                         Span<int> inPlay, Span<Vector2> at)
        {
            _inPlay = inPlay;
            _at = at;
            var match = pitch.currentMatch;
            if (match == null || !(speed > 0)) return;
            var rivals = match.getRivalTeam(team).players;
            if (rivals.Count == 0) return;

            var start = startSpot.position;
            var d = Vector2.Distance(start, targetSpot.position);
            var n = (int)(d / Config.halfSpotSize);
            if (n <= 1) return;
            _rivals = rivals;
            _start = start;
            _length = d;
            _dir = (targetSpot.position - start) / d;
            _delay = delay;
            _keeperReach = rivals[0].speed;
            _secondsPerSample = d / speed / n;
            samples = n;

            var count = rivals.Count;
            if (count > MaxRivals)
            {
                _inPlay = new int[count];
                _at = new Vector2[count];
            }
            var m = 0;
            for (var r = 0; r < count; r++)
            {
                var rival = rivals[r];
                if (rival.isStandingInOwnPenaltyArea) continue;
                if (rival.currSpot == targetSpot)
                {
                    _inPlay[m] = -1;
                    if (firstOnTarget < 0) firstOnTarget = m;
                }
                else if (Vector2.Distance(rival.position, start) < d) _inPlay[m] = r;
                else continue;
                _at[m++] = rival.position;
            }
            rivalCount = m;
            _window = new SampleWindow(d, n, speed, delay, _keeperReach);
        }

        /// <summary>
        /// The first sample before <paramref name="before"/> that rival k reaches, or 0: a sample
        /// counts as reached when the rival is nearer than the rival keeper's speed covers in the
        /// ball's time to get there (plus the delay), plus two thirds of a spot. A rival on the target
        /// spot is there first, whoever it is. Only the samples SampleWindow leaves are tested, and
        /// those with the very sums the plain walk makes.
        /// </summary>
        public readonly int firstReached(int k, int before)
        {
            if (_inPlay[k] < 0) return before > 1 ? 1 : 0;
            if (!_window.of(_at[k] - _start, _dir, out var first, out var last)) return 0;
            last = Math.Min(last, before - 1);
            var start = _start;
            var dir = _dir;
            var d = _length;
            var n = samples;
            var at = _at[k];
            for (var i = first; i <= last; i++)
            {
                var ti = _secondsPerSample * i;
                var pi = start + dir * (d * i / n);
                var reach = (ti + _delay) * _keeperReach + Config.twoOfThirdSpotSize;
                if (Vector2.Distance(at, pi) < reach) return i;
            }
            return 0;
        }

        /// <summary>Rival k by name, or null for one on the target spot.</summary>
        public readonly Player? named(int k) => _inPlay[k] >= 0 ? _rivals[_inPlay[k]] : null;

        public readonly Vector2 point(int sample) => _start + _dir * (_length * sample / samples);
    }

    /// <summary>
    /// The samples of a path a rival could reach at all. Sample i lies on the path's line at
    /// s = d·i/n from the start, and its reach is (s / speed + delay) · keeper speed + two thirds of
    /// a spot, a + b·s. A rival across units off the line and along units down it is
    /// √(across² + (along − s)²) from that point, so it reaches only where
    /// (1 − b²)·s² − 2·(along + a·b)·s + along² + across² − a² &lt; 0: between the two roots, or nowhere.
    /// The reach is taken a unit larger than the walk takes it, far above the rounding of floats on
    /// the pitch, and a sample more on each side, so no sample the walk would find reached is left
    /// out. A ball slower than the keeper (b near or above 1) has no such bounded stretch: only the
    /// plain bounds (the largest reach across the line, along the line) are used then.
    /// </summary>
    private readonly struct SampleWindow
    {
        private const double Margin = 1.0;
        private readonly double _length;
        private readonly int _samples;
        private readonly double _a;
        private readonly double _b;
        private readonly double _largestReach;

        public SampleWindow(float length, int samples, float speed, float delay, float keeperSpeed)
        {
            _length = length;
            _samples = samples;
            _a = (double)delay * keeperSpeed + Config.twoOfThirdSpotSize + Margin;
            _b = (double)keeperSpeed / speed;
            _largestReach = Math.Max(_a, _a + _b * length);
        }

        /// <summary>The samples (from 1 to n − 1) a rival at offset from the start might reach; false when none.</summary>
        public bool of(Vector2 offset, Vector2 dir, out int first, out int last)
        {
            first = 1;
            last = _samples - 1;
            double ox = offset.X, oy = offset.Y, dx = dir.X, dy = dir.Y;
            var across = Math.Abs(ox * dy - oy * dx);
            var along = ox * dx + oy * dy;
            // NaN compares false everywhere: such a rival is walked in full, as before.
            if (across > _largestReach) return false;
            double lo = along - _largestReach, hi = along + _largestReach;
            var curve = 1.0 - _b * _b;
            if (curve > 0.01)
            {
                var half = along + _a * _b;
                var disc = half * half - curve * (along * along + across * across - _a * _a);
                if (disc < 0) return false;
                var root = Math.Sqrt(disc);
                lo = Math.Max(lo, (half - root) / curve);
                hi = Math.Min(hi, (half + root) / curve);
            }
            var scale = _samples / _length;
            if (lo * scale > _samples || hi < 0) return false;
            first = (int)Math.Max(1.0, Math.Floor(lo * scale) - 1);
            last = (int)Math.Min(_samples - 1, Math.Ceiling(hi * scale) + 1);
            return first <= last;
        }
    }

    /// <summary>True if a shot from the spot to one of the rival's goal spots is not cut off (optionally ignoring the goalkeeper).</summary>
    public bool isSpotSeeingGoalPost(PitchSpot spot, Team team, float speed, bool ignoreGK)
    {
        var match = currentMatch;
        if (match == null) return false;
        var goal = getGoalSpots(match.getRivalTeam(team));
        for (var i = 0; i < goal.Count; i++)
        {
            if (!ignoreGK)
            {
                if (!isCutByNamedRival(team, spot, goal[i], speed, 0f)) return true;
                continue;
            }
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
