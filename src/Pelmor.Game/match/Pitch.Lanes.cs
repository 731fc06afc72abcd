using System.Numerics;

namespace Pelmor.Game.Match;

// Who can cut a ball off on its way: the lane test behind passes, shots, runs and the AI's view of
// the goal. The AI asks it hundreds of times per decision, so it is built to skip what cannot
// matter; every answer is the one a walk over every sample for every rival gives.
public sealed partial class Pitch
{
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
        var rivals = new RivalsFrom(this, team, startSpot, stackalloc int[RivalsFrom.MaxRivals], stackalloc Vector2[RivalsFrom.MaxRivals], stackalloc float[RivalsFrom.MaxRivals]);
        var path = new RivalPath(rivals, targetSpot, speed, stackalloc int[RivalsFrom.MaxRivals]);
        if (path.rivalCount == 0) return null;
        // The answer is the first sample a rival reaches, the first rival in team order on a tie.
        // Walking each rival's own samples and keeping the earliest gives the same pair.
        var window = path.window(delay);
        var hitSample = path.samples;
        var hitRival = -1;
        for (var k = 0; k < path.rivalCount && hitSample > 1; k++)
        {
            var sample = path.firstReached(k, hitSample, delay, window);
            if (sample == 0) continue;
            hitSample = sample;
            hitRival = k;
        }
        if (hitRival < 0) return null;
        intersectPlayer = path.named(hitRival);
        return getPitchSpotByScreen(path.point(hitSample));
    }

    /// <summary>
    /// Whether <see cref="getRivalIntersect(Team, PitchSpot, PitchSpot, float, float)"/> would find
    /// the ball cut off, without working out where: any rival reaching any sample is enough.
    /// </summary>
    public bool isLaneCut(Team team, PitchSpot startSpot, PitchSpot targetSpot, float speed, float delay)
    {
        var rivals = new RivalsFrom(this, team, startSpot, stackalloc int[RivalsFrom.MaxRivals], stackalloc Vector2[RivalsFrom.MaxRivals], stackalloc float[RivalsFrom.MaxRivals]);
        var path = new RivalPath(rivals, targetSpot, speed, stackalloc int[RivalsFrom.MaxRivals]);
        return path.anyReaches(delay);
    }

    /// <summary>
    /// How many of the goal spots a shot at speed from spot reaches without a rival named in its way
    /// (a rival on the goal spot itself does not count, as in the lane test), the rivals gathered once
    /// for all of them; with stopAtFirst, 1 as soon as one is found.
    /// </summary>
    public int goalSpotsInView(Team team, PitchSpot spot, List<PitchSpot> goal, float speed, bool stopAtFirst)
    {
        var rivals = new RivalsFrom(this, team, spot, stackalloc int[RivalsFrom.MaxRivals], stackalloc Vector2[RivalsFrom.MaxRivals], stackalloc float[RivalsFrom.MaxRivals]);
        Span<int> inPlay = stackalloc int[RivalsFrom.MaxRivals];
        var seen = 0;
        for (var i = 0; i < goal.Count; i++)
        {
            if (new RivalPath(rivals, goal[i], speed, inPlay).namesRival(0f)) continue;
            seen++;
            if (stopAtFirst) break;
        }
        return seen;
    }

    /// <summary>
    /// The rivals that could be in the way of a ball from one start spot, in team order, with where
    /// they stand and how far from the start: the same for every path from that spot, so gathered
    /// once. A rival in its own penalty area is never in the way.
    /// </summary>
    private readonly ref struct RivalsFrom
    {
        public const int MaxRivals = 8;
        public readonly List<Player> team = null!;
        /// <summary>Index into the team of each rival gathered.</summary>
        public readonly Span<int> index;
        public readonly Span<Vector2> at;
        public readonly Span<float> fromStart;
        public readonly int count;
        public readonly PitchSpot start = null!;
        public readonly float keeperSpeed;

        public RivalsFrom(Pitch pitch, Team side, PitchSpot startSpot, Span<int> index, Span<Vector2> at, Span<float> fromStart)
        {
            this.index = index;
            this.at = at;
            this.fromStart = fromStart;
            var match = pitch.currentMatch;
            if (match == null) return;
            var rivals = match.getRivalTeam(side).players;
            if (rivals.Count == 0) return;
            team = rivals;
            start = startSpot;
            keeperSpeed = rivals[0].speed;
            if (rivals.Count > MaxRivals)
            {
                this.index = new int[rivals.Count];
                this.at = new Vector2[rivals.Count];
                this.fromStart = new float[rivals.Count];
            }
            var from = startSpot.position;
            var m = 0;
            for (var r = 0; r < rivals.Count; r++)
            {
                var rival = rivals[r];
                if (rival.isStandingInOwnPenaltyArea) continue;
                this.index[m] = r;
                this.at[m] = rival.position;
                this.fromStart[m] = Vector2.Distance(rival.position, from);
                m++;
            }
            count = m;
        }
    }

    /// <summary>
    /// A ball's path from the start spot to a target, cut into samples about half a spot apart, with
    /// the rivals that could be in its way: those on the target spot, and those nearer the start than
    /// the path is long.
    /// </summary>
    private readonly ref struct RivalPath
    {
        private readonly RivalsFrom _rivals;
        // For each rival in play, its place among the gathered rivals; −1 for one on the target spot.
        private readonly Span<int> _inPlay;
        private readonly Vector2 _start;
        private readonly Vector2 _dir;
        private readonly float _length;
        private readonly float _speed;
        private readonly float _secondsPerSample;

        /// <summary>Samples 1 to samples − 1 lie on the path.</summary>
        public readonly int samples;
        /// <summary>The rivals in play; 0 also when the path is too short to walk.</summary>
        public readonly int rivalCount;
        /// <summary>The first rival in play standing on the target spot, or −1.</summary>
        public readonly int firstOnTarget = -1;

        public RivalPath(in RivalsFrom rivals, PitchSpot targetSpot, float speed, Span<int> inPlay)
        {
            _rivals = rivals;
            _inPlay = inPlay.Length >= rivals.count ? inPlay : new int[rivals.count];
            if (rivals.count == 0 || !(speed > 0)) return;
            var start = rivals.start.position;
            var d = Vector2.Distance(start, targetSpot.position);
            var n = (int)(d / Config.halfSpotSize);
            if (n <= 1) return;
            _start = start;
            _length = d;
            _speed = speed;
            _dir = (targetSpot.position - start) / d;
            _secondsPerSample = d / speed / n;
            samples = n;

            var m = 0;
            for (var k = 0; k < rivals.count; k++)
            {
                if (rivals.team[rivals.index[k]].currSpot == targetSpot)
                {
                    if (firstOnTarget < 0) firstOnTarget = m;
                    _inPlay[m++] = -1;
                }
                else if (rivals.fromStart[k] < d) _inPlay[m++] = k;
            }
            rivalCount = m;
        }

        public SampleWindow window(float delay) => new(_length, samples, _speed, delay, _rivals.keeperSpeed);

        /// <summary>
        /// The first sample before <paramref name="before"/> that rival k reaches, or 0: a sample
        /// counts as reached when the rival is nearer than the rival keeper's speed covers in the
        /// ball's time to get there (plus the delay), plus two thirds of a spot. A rival on the target
        /// spot is there first, whoever it is. Only the samples the window leaves are tested, and
        /// those with the very sums the plain walk makes.
        /// </summary>
        public int firstReached(int k, int before, float delay, in SampleWindow window)
        {
            var g = _inPlay[k];
            if (g < 0) return before > 1 ? 1 : 0;
            var at = _rivals.at[g];
            if (!window.of(at - _start, _dir, out var first, out var last)) return 0;
            last = Math.Min(last, before - 1);
            var start = _start;
            var dir = _dir;
            var d = _length;
            var n = samples;
            float keeperReach = _rivals.keeperSpeed;
            for (var i = first; i <= last; i++)
            {
                var ti = _secondsPerSample * i;
                var pi = start + dir * (d * i / n);
                var reach = (ti + delay) * keeperReach + Config.twoOfThirdSpotSize;
                if (Vector2.Distance(at, pi) < reach) return i;
            }
            return 0;
        }

        /// <summary>Whether any rival reaches any sample: the first hit exists exactly when some hit does.</summary>
        public bool anyReaches(float delay)
        {
            if (rivalCount == 0) return false;
            if (firstOnTarget >= 0) return true;
            var w = window(delay);
            for (var k = 0; k < rivalCount; k++)
                if (firstReached(k, samples, delay, w) > 0) return true;
            return false;
        }

        /// <summary>
        /// Whether the first hit names a rival. Any rival reaching any sample names one, unless a
        /// rival stands on the target spot (it comes first at the first sample, unnamed) and no rival
        /// before it in team order reaches that first sample.
        /// </summary>
        public bool namesRival(float delay)
        {
            if (rivalCount == 0) return false;
            var w = window(delay);
            if (firstOnTarget >= 0)
            {
                for (var k = 0; k < firstOnTarget; k++)
                    if (firstReached(k, 2, delay, w) == 1) return true;
                return false;
            }
            for (var k = 0; k < rivalCount; k++)
                if (firstReached(k, samples, delay, w) > 0) return true;
            return false;
        }

        /// <summary>Rival k by name, or null for one on the target spot.</summary>
        public Player? named(int k) => _inPlay[k] >= 0 ? _rivals.team[_rivals.index[_inPlay[k]]] : null;

        public Vector2 point(int sample) => _start + _dir * (_length * sample / samples);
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
            // A rival off the numbers (NaN) is never nearer than a reach, so it reaches nothing.
            if (!(across <= _largestReach)) return false;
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
}
