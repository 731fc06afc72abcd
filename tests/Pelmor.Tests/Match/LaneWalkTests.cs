using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>
/// The lane test skips the samples a rival cannot reach, stops early where only "is anyone in the
/// way" is asked, and gathers the rivals once for the goal view. Both must give exactly what walking every sample for every rival gives, or the
/// same seed would play another match: checked here against that plain walk on many layouts.
/// </summary>
[Collection(MatchCollection.Name)]
public class LaneWalkTests
{
    private readonly Harness _h;
    private readonly Team _me;
    private readonly Team _rival;

    public LaneWalkTests()
    {
        _h = Harness.Create();
        _h.SilenceBoth();
        _me = _h.Match.getMyTeam();
        _rival = _h.Match.getMyRival();
        _h.ClearAway(_me);
    }

    [Theory]
    [InlineData(900f, 0f, 1)]    // a pass
    [InlineData(900f, 0.45f, 2)] // a pass weighed with the widest risk margin
    [InlineData(1300f, 0f, 3)]   // a shot
    [InlineData(215f, 0f, 4)]    // a run: the ball no faster than the rival keeper
    public void EveryLayoutGivesWhatThePlainWalkGives(float speed, float delay, int seed)
    {
        var random = new Random(seed);
        var rivals = _rival.players;
        var goal = _h.Pitch.getGoalSpots(_rival);
        for (var layout = 0; layout < 400; layout++)
        {
            var from = _h.Spot(random.Next(Pitch.SpotCount));
            var to = _h.Spot(random.Next(Pitch.SpotCount));
            foreach (var r in rivals)
            {
                // Most rivals near the lane, where the answer is decided; now and then one on the target.
                var t = (float)random.NextDouble();
                var side = (float)(random.NextDouble() * 2 - 1) * 260f;
                var along = Vector2.Lerp(from.position, to.position, t);
                var normal = from == to ? Vector2.UnitX : Vector2.Normalize(new Vector2(to.position.Y - from.position.Y, from.position.X - to.position.X));
                var at = random.Next(12) switch
                {
                    0 => to.position,
                    1 => goal[random.Next(goal.Count)].position,
                    _ => along + normal * side,
                };
                r.standAt(Vector2.Clamp(at, new Vector2(40, 60), new Vector2(1040, 1860)));
            }

            var expected = PlainWalk(from, to, speed, delay, out var expectedWho);
            var spot = _h.Pitch.getRivalIntersect(_me, from, to, speed, out var who, delay);
            Assert.True(expected == spot && expectedWho == who, $"layout {layout}: {from.index} to {to.index}");
            Assert.Equal(expected != null, _h.Pitch.isLaneCut(_me, from, to, speed, delay));

            // The goal view counts the goal spots no named rival cuts off, rivals gathered once for all.
            var inView = goal.Count(g => { PlainWalk(from, g, speed, 0f, out var cutter); return cutter == null; });
            Assert.Equal(inView, _h.Pitch.goalSpotsInView(_me, from, goal, speed, stopAtFirst: false));
            Assert.Equal(Math.Min(inView, 1), _h.Pitch.goalSpotsInView(_me, from, goal, speed, stopAtFirst: true));
        }
    }

    // Every sample, every rival in team order, first hit wins: the walk as it was first written.
    private PitchSpot? PlainWalk(PitchSpot from, PitchSpot to, float speed, float delay, out Player? who)
    {
        who = null;
        var rivals = _rival.players;
        var start = from.position;
        var d = Vector2.Distance(start, to.position);
        var n = (int)(d / Config.halfSpotSize);
        if (n <= 1) return null;
        var dir = (to.position - start) / d;
        var secondsPerSample = d / speed / n;
        float keeperReach = rivals[0].speed;
        for (var i = 1; i < n; i++)
        {
            var ti = secondsPerSample * i;
            var pi = start + dir * (d * i / n);
            var reach = (ti + delay) * keeperReach + Config.twoOfThirdSpotSize;
            foreach (var rival in rivals)
            {
                if (rival.isStandingInOwnPenaltyArea) continue;
                if (rival.currSpot == to) return _h.Pitch.getPitchSpotByScreen(pi);
                if (!(Vector2.Distance(rival.position, start) < d)) continue;
                if (Vector2.Distance(rival.position, pi) < reach)
                {
                    who = rival;
                    return _h.Pitch.getPitchSpotByScreen(pi);
                }
            }
        }
        return null;
    }
}
