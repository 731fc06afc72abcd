/*
 * Sets up small positions on the pitch and checks what its queries answer: who cuts a pass,
 * whether the goal is in view, how crowded a spot is and which region or spot suits a player. The
 * constructor runs for each test case, suspends the machines of both teams and parks the players
 * at the ends, so the ones a test places with Stand decide the answer. Id 4 is the rival
 * goalkeeper, 5 to 7 are rival field players, 1 and 2 belong to the user. Spots lie 65 apart, 15
 * to a row, so the expected distances can be worked out by hand.
 */
using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>Rival intersection and the other pitch queries, on small set-ups of player positions.</summary>
[Collection(MatchCollection.Name)]
public class GeometryTests
{
    private readonly Harness _h;
    private readonly Team _me;
    private readonly Team _rival;

    public GeometryTests()
    {
        _h = Harness.Create();
        _h.SilenceBoth();
        _me = _h.Match.getMyTeam();
        _rival = _h.Match.getMyRival();
        // ClearAway lines the rivals up at height 148 and the user's side at 1773, well away from
        // the lanes at height 733 that the pass tests use.
        _h.ClearAway(_rival);
        _h.ClearAway(_me);
    }

    /// <summary>
    /// The lane is tested against the rivals of _me. The delay is extra running time in seconds for
    /// them, while the ball's own travel stays the same.
    /// </summary>
    private PitchSpot? Intersect(int from, int to, float speed, out Player? who, float delay = 0f) =>
        _h.Pitch.getRivalIntersect(_me, _h.Spot(from), _h.Spot(to), speed, out who, delay);

    [Fact]
    public void TheRivalGoalkeepersSpeedSetsTheReach()
    {
        // A NORMAL rival runs at 215; its goalkeeper at 235.
        Assert.Equal(235, _rival.players[0].speed);
        // The goalkeeper's 235 counts for field players too, because the lane test takes
        // everyone's reach from it: 0.1 s is worth 23.5 units, not 21.5.
        Assert.Equal(215, _rival.players[1].speed);
    }

    [Fact]
    public void ARivalBesideTheMiddleOfALongPassCutsItAtTheEarliestPointItReaches()
    {
        // Spot 152 (200, 733) to spot 162 (850, 733): 650 units in 20 samples. The rival stands
        // 100 above the midpoint: at the midpoint the ball needs 0.361 s, reach ≈ 128 > 100, and
        // one sample earlier (492.5, 733) it is already 105 away with a reach of 120.
        _h.Stand(5, new Vector2(525, 833));
        // The sample before that, at (460, 733), must still miss: the rival is 119.3 away and the
        // reach after 0.289 s is about 111.
        var cut = Intersect(152, 162, 900, out var who);
        Assert.Same(_h.Player(5), who);
        Assert.Same(_h.Pitch.getPitchSpotByScreen(new Vector2(492.5f, 733)), cut);
    }

    /// <summary>
    /// 40 is inside the reach of 51.8 and 54 is not, until 0.1 s of delay lifts it to about 75. At
    /// 54 the rival is still 63 from the passer, just under the pass length of 65, so the distance
    /// rule does not drop it.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, true)]
    [InlineData(54f, 0f, false)]
    [InlineData(54f, 0.1f, true)]
    public void BetweenNeighboursOnlyTheMidpointIsTested(float besideMidpoint, float delay, bool cut)
    {
        // Spot 152 to 153: 65 apart, two steps, one sample at (232.5, 733); reach there ≈ 51.8 (+23.5 per 0.1 s).
        _h.Stand(6, new Vector2(232.5f, 733 + besideMidpoint));
        var spot = Intersect(152, 153, 900, out var who, delay);
        Assert.Equal(cut, who == _h.Player(6));
        Assert.Equal(cut, spot != null);
    }

    [Fact]
    public void APassToTheSameSpotIsNeverCut()
    {
        // Even a rival on the target spot changes nothing, since a pass of length zero has no
        // sample to test.
        _h.Stand(6, 152);
        Assert.Null(Intersect(152, 152, 900, out var who));
        Assert.Null(who);
    }

    [Fact]
    public void ARivalFartherFromThePasserThanTheTargetIsIgnored()
    {
        // Pass of 260 from 152 to 156; the rival waits 60 beyond the target.
        _h.Stand(7, new Vector2(520, 733));
        // The distance rule alone decides here: the rival is 320 from the passer, more than 260.
        // At the last sample (427.5, 733) it would be 92.5 away with a reach of about 103, which
        // would otherwise be a cut.
        Assert.Null(Intersect(152, 156, 900, out _));
    }

    [Fact]
    public void AFieldPlayerInItsOwnPenaltyAreaNeverCutsButItsGoalkeeperDoes()
    {
        // From spot 351 into the rival's area at 396; spot 381 lies on the way.
        _h.Stand(5, 381);
        Assert.Null(Intersect(351, 396, 900, out _));
        // The field player has to leave the lane first, so that the keeper is the one found on the
        // same spot.
        _h.ClearAway(_rival);
        _h.Stand(4, 381);
        Assert.NotNull(Intersect(351, 396, 900, out var who));
        Assert.Same(_h.Player(4), who);
    }

    [Fact]
    public void ARivalOnTheTargetSpotStopsTheBallWithoutBeingNamed()
    {
        _h.Stand(6, 162);
        var first = Intersect(152, 162, 900, out var who);
        Assert.Null(who);
        // The answer is the very first sample, one step of 32.5 from the passer, however far away
        // the rival stands.
        Assert.Same(_h.Pitch.getPitchSpotByScreen(new Vector2(232.5f, 733)), first);

        // A pass acts only on a named player, so it still goes to the clicked spot.
        _h.Stand(1, 152);
        // The player must stand on the spot before Give, which hands over the ball at the player's
        // current spot.
        _h.Give(1);
        _h.Player(1).pass(_h.Spot(162), false);
        Assert.Same(_h.Spot(162), _h.Ball.targetSpot);
    }

    [Fact]
    public void AWallOfRivalsHidesTheGoalUnlessTheGoalkeeperIsIgnored()
    {
        // Shooter at spot 337 (525, 1513); the rivals stand across row 24, the keeper in the middle.
        _h.Stand(4, 367);
        _h.Stand(5, 366);
        _h.Stand(6, 368);
        _h.Stand(7, 365);
        var from = _h.Spot(337);
        Assert.False(_h.Pitch.isSpotSeeingGoalPost(from, _me, 1300, false));
        Assert.True(_h.Pitch.isSpotSeeingGoalPost(from, _me, 1300, true));
        // With the rivals at the other end the goal is in view without leaving the keeper out.
        _h.ClearAway(_rival);
        Assert.True(_h.Pitch.isSpotSeeingGoalPost(from, _me, 1300, false));
    }

    [Theory]
    [InlineData(151, 1f)]
    [InlineData(154, 0.5f)]
    [InlineData(153, 0f)]
    public void CheckAroundSpotMeasuresTheNearestPlayer(int rivalSpot, float expected)
    {
        _h.Stand(5, rivalSpot);
        // Spot 153 against a distance of 130: on it 0, one spot away 0.5, two away 1.
        Assert.Equal(expected, _h.Pitch.checkAroundSpot(_h.Spot(153), _rival, null, 130f), 3);
        // Leaving player 5 out gives 1, because the other rivals are far beyond 130 and the result
        // is capped there.
        Assert.Equal(1f, _h.Pitch.checkAroundSpot(_h.Spot(153), _rival, _h.Player(5), 130f));
    }

    [Fact]
    public void TheClosestRegionIsMirroredForTheTopTeamOffline()
    {
        var nearStrikerCentre = _h.Pitch.getPitchSpotByScreen(new Vector2(540, 1360));
        // The flag picks the side: the same spot is in the striker's region read directly, and in
        // the central defender's once the regions are mirrored.
        Assert.Same(_h.Pitch.ST_Region, _h.Pitch.getClosestRegion(nearStrikerCentre, true));
        Assert.Same(_h.Pitch.DC_Region, _h.Pitch.getClosestRegion(nearStrikerCentre, false));
    }

    [Theory]
    [InlineData(true, 2, 2, 26)]
    [InlineData(true, 7, 7, 27)]
    [InlineData(false, 2, 2, 1)]
    [InlineData(false, 7, 7, 0)]
    public void AShotAimsAtTheGoalLineInTheSpotsColumn(bool userHasBall, int column, int goalColumn, int goalRow)
    {
        var holder = userHasBall ? (byte)1 : (byte)5;
        _h.Stand(holder, 200);
        _h.Give(holder);
        // The column comes from the spot passed in, not from the holder on spot 200. The holder's
        // team only decides which end is aimed at.
        var g = _h.Pitch.getGoalSpotToShoot(_h.Pitch.getPitchSpotByPos(column, 12));
        Assert.Equal(new Vector2(goalColumn, goalRow), g.pos);
    }

    /// <summary>
    /// The limits themselves are outside: x must lie between 250 and 780, and y above 1550.
    /// </summary>
    [Theory]
    [InlineData(250f, 1600f, false)]
    [InlineData(251f, 1551f, true)]
    [InlineData(779f, 1551f, true)]
    [InlineData(780f, 1600f, false)]
    [InlineData(500f, 1550f, false)]
    public void TheShootAreaIsStrictlyInFrontOfTheFarGoal(float x, float y, bool inside) =>
        Assert.Equal(inside, Pitch.isInShootArea(new Vector2(x, y)));

    [Fact]
    public void ARayStopsAtTheFirstPlayerInTheWayButNotAtFrozenOnesOrOwnAreaFieldPlayers()
    {
        var p = _h.Player(1);
        _h.Stand(1, 152);
        _h.Stand(5, 155);
        _h.Stand(6, 157);
        Assert.Same(_h.Player(5), p.rayForTarget(_h.Spot(152), _h.Spot(160), true));

        // A frozen player is looked through, so the ray goes on to the next rival behind it.
        _h.Player(5).setFreeze(true, false, 5f, 0, false);
        Assert.Same(_h.Player(6), p.rayForTarget(_h.Spot(152), _h.Spot(160), true));

        // The last argument set to true leaves team-mates out; with false the nearer team-mate on
        // 154 is returned.
        _h.Stand(2, 154);
        Assert.Same(_h.Player(2), p.rayForTarget(_h.Spot(152), _h.Spot(160), false));
        Assert.Same(_h.Player(6), p.rayForTarget(_h.Spot(152), _h.Spot(160), true));

        // A rival field player in its own penalty area does not block.
        _h.Stand(7, 381);
        Assert.Null(p.rayForTarget(_h.Spot(351), _h.Spot(411), true));
    }

    [Fact]
    public void TheTopTeamsRegionsAreMirroredOffline()
    {
        var rivalStriker = _rival.players.First(pl => pl.pitchRegion == _h.Pitch.ST_Region);
        // Both teams share the same region objects. The mirroring happens inside isInRegion, so
        // the unmirrored centre must be outside for the top team.
        var mirroredCentre = _h.Pitch.getPitchSpotByScreen(Pitch.mirror(_h.Pitch.ST_Region.center));
        Assert.True(rivalStriker.isInRegion(mirroredCentre));
        Assert.False(rivalStriker.isInRegion(_h.Pitch.getPitchSpotByScreen(_h.Pitch.ST_Region.center)));
    }

    [Fact]
    public void AFreePlaceInTheRegionKeepsAwayFromRivalsAndTeamMates()
    {
        var p = _me.players[1];
        p.standAt(p.pitchRegion.center);
        // Repeated so that more than one answer can be checked, should the choice vary.
        for (var i = 0; i < 20; i++)
        {
            var spot = p.findAvailableSpotOnRegion(2);
            // Getting its own spot back means no move, and the clearances below are not required
            // of it.
            if (spot == p.currSpot) continue;
            Assert.Equal(PitchSpotType.Pitch, spot.spotType);
            Assert.True(p.isInRegion(spot));
            Assert.Equal(1f, _h.Pitch.checkAroundSpot(spot, _rival, null, 130f));
            // Team-mates must be three spots away, rivals two. The player itself is left out, or
            // its own position could spoil the result.
            Assert.Equal(1f, _h.Pitch.checkAroundSpot(spot, _me, p, 195f));
        }
    }

    [Fact]
    public void TheGoalkeeperFindsASpotNoRivalCutsOff()
    {
        var gk = _me.players[0];
        gk.standAt(_h.Spot(22).position);
        var spot = gk.findAvailableSpotForGK();
        Assert.NotNull(spot);
        Assert.Equal(PitchSpotType.Pitch, spot!.spotType);
        // The 0.2 s of delay adds 47 units to the rivals' reach, so the spot found must be free
        // with that margin. The parked rivals are at this keeper's end.
        Assert.Null(_h.Pitch.getRivalIntersect(_me, gk.currSpot, spot, Config.ballPassSpeed, 0.2f));
    }

    [Fact]
    public void SpotsAroundAPlayerAreTakenInAngleOrderAndOnlyOnThePitch()
    {
        var p = _me.players[1];
        p.standAt(_h.Spot(200).position);
        Assert.Equal(new[] { 201, 216, 215, 199, 185, 186 }, p.getSpotsAround(1, 0, 60).Select(s => s.index));
        // Starting at step 3 of 60 degrees turns the order by 180 degrees: the list begins with
        // 199 on the left instead of 201 on the right.
        Assert.Equal(new[] { 199, 185, 186, 201, 216, 215 }, p.getSpotsAround(1, 3, 60).Select(s => s.index));
        // Around spot 22 every neighbour is a penalty or goal-line spot.
        p.standAt(_h.Spot(22).position);
        Assert.Empty(p.getSpotsAround(1, 0, 60));
    }
}
