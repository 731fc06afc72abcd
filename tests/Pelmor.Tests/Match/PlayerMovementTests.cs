/*
 * Drives players through the harness to check walking: targets are queued with addTargetSpot,
 * frames are run, then queue, position and sent commands are read back. The constructor silences
 * both sides and clears the rival away, and xUnit builds a new instance per test case, so no path
 * carries over. Spot indices run 15 to a row with 65 between neighbours, which is where expected
 * indices and times come from. Players 0–3 belong to the user's side and 4–7 to the rival's.
 */
using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>Paths of spots, what the rival device is told about them, freezing and the walk back before kick-off.</summary>
[Collection(MatchCollection.Name)]
public class PlayerMovementTests
{
    private readonly Harness _h;

    public PlayerMovementTests()
    {
        _h = Harness.Create();
        _h.SilenceBoth();
        _h.ClearAway(_h.Match.getMyRival());
    }

    [Theory]
    [InlineData(180)]
    [InlineData(7)]
    [InlineData(2)]
    [InlineData(181)]
    public void SpotsThatCannotBeWalkedToAreRefused(int spot)
    {
        // Player 1 stands on 180 with 181 already queued, so the cases 180 and 181 offer the spot
        // under its feet and a repeat of the path's last spot. A refusal leaves the queue as it
        // was and throws nothing.
        _h.Stand(1, 180);
        _h.Player(1).addTargetSpot(_h.Spot(181));
        _h.Player(1).addTargetSpot(_h.Spot(spot));
        Assert.Equal(new[] { 181 }, _h.Player(1).targetSpots.Select(s => s.index));
    }

    [Fact]
    public void TheUsersPlayerQueuesAtMostTenSpotsButTheComputersHasNoLimit()
    {
        _h.Stand(1, 180);
        _h.Stand(5, 270);
        for (var i = 1; i <= 12; i++)
        {
            // Zigzags between two neighbouring rows so that no spot repeats and none is refused as
            // a duplicate: i = 1, 2, 3, 4 gives 195, 181, 196, 182 for player 1 and 285, 271, 286,
            // 272 for player 5.
            _h.Player(1).addTargetSpot(_h.Spot(180 + (i % 2 == 1 ? 15 : 0) + i / 2 % 14));
            _h.Player(5).addTargetSpot(_h.Spot(270 + (i % 2 == 1 ? 15 : 0) + i / 2 % 14));
        }
        Assert.Equal(10, _h.Player(1).nextTargetSpotsCount());
        Assert.Equal(12, _h.Player(5).nextTargetSpotsCount());
    }

    [Theory]
    [InlineData(64f, 0)]
    [InlineData(130f, 2)]
    [InlineData(200f, 3)]
    public void ATouchFarEnoughAwayExtendsThePathOneSpotAtATime(float distance, int added)
    {
        // The path grows by whole steps of 65: 64 falls short of one, 130 is exactly two, and 200
        // covers three (195) with 5 left over. One call can therefore add several spots.
        var p = _h.Player(1);
        _h.Stand(1, 180);
        p.targetSpotControl(_h.Spot(180).position + new Vector2(distance, 0), true);
        Assert.Equal(added, p.nextTargetSpotsCount());
        for (var i = 0; i < added; i++) Assert.Equal(181 + i, p.targetSpots[i].index);
    }

    [Fact]
    public void SnappingKeepsADiagonalDragOnTheSixGridDirections()
    {
        var p = _h.Player(1);
        _h.Stand(1, 200);
        // Up and slightly right: 70° snaps to 60°, the upper-right neighbour of row 13.
        var from = _h.Spot(200).position;
        // The drag is 140 long, more than one step of 65, so at least one spot is queued. Snapped
        // to 60° the first is 200 + 15 + 1 = 216.
        p.targetSpotControl(from + 140 * new Vector2(MathF.Cos(70 * MathF.PI / 180), MathF.Sin(70 * MathF.PI / 180)), true);
        Assert.Equal(216, p.targetSpots[0].index);
    }

    [Fact]
    public void APathIsSentAFewSpotsAheadOfTheWalk()
    {
        var p = _h.Player(1);
        _h.Stand(1, 180);
        _h.Commands.Sent.Clear();
        for (var s = 181; s <= 188; s++) p.addTargetSpot(_h.Spot(s));
        // Of eight queued spots three are announced at once, the first with its own command
        // because it starts the walk. The rest follow as the player advances, so a later change of
        // path has less to take back on the rival device.
        Assert.Equal(new[] { "AddStartingSpot 1 181", "AddSpot 1 182", "AddSpot 1 183" }, _h.Commands.Sent);

        _h.RunUntil(() => p.currSpot.index == 188 && p.nextTargetSpotsCount() == 0, 5f);
        Assert.Equal(new[]
        {
            "AddStartingSpot 1 181", "AddSpot 1 182", "AddSpot 1 183",
            "AddSpot 1 184", "AddSpot 1 185", "AddSpot 1 186", "AddSpot 1 187",
            "AddSpot 1 188",
        }, _h.Commands.Sent);
    }

    [Fact]
    public void APlayerWalksItsPathAtItsSpeed()
    {
        var p = _h.Player(1);
        _h.Stand(1, 180);
        _h.RunFrames(1);
        for (var s = 181; s <= 184; s++) p.addTargetSpot(_h.Spot(s));
        // 4 spots of 65 at 215 per second: about 1.2 s.
        _h.RunSeconds(1.1f);
        // After 1.1 s the player has covered about 236 of the 260 units. By 1.3 s it must stand
        // exactly on the last spot, so the walk ends on the centre without overshooting.
        Assert.NotEqual(_h.Spot(184).position, p.position);
        _h.RunSeconds(0.2f);
        Assert.Equal(_h.Spot(184).position, p.position);
        Assert.Equal(0, p.nextTargetSpotsCount());
    }

    [Fact]
    public void ClearingThePathStopsThePlayerAndTellsTheRival()
    {
        var p = _h.Player(1);
        _h.Stand(1, 180);
        p.addTargetSpot(_h.Spot(181));
        p.addTargetSpot(_h.Spot(182));
        p.clearSpots(null);
        Assert.Equal(0, p.nextTargetSpotsCount());
        // With an empty path the current target falls back to the spot the player is on. The
        // command carries that spot's index, 180, to tell the rival device where the stop
        // happened.
        Assert.Same(p.currSpot, p.currTargetSpot);
        Assert.Equal("ClearSpots 1 180", _h.Commands.Sent[^1]);
    }

    [Fact]
    public void ALateStartingSpotFromTheRivalIsCaughtUpAFractionPerFrame()
    {
        var p = _h.Player(5);
        _h.Stand(5, 270);
        // The delay arrives in milliseconds and is kept in seconds, 300 becoming 0.3. One frame
        // takes off a twentieth, leaving 0.285. The second spot extends a path already begun, so
        // its 900 must not restart the delay.
        p.addTargetSpotFromRival(_h.Spot(271), 300);
        Assert.Equal(0.3f, p.moveDelay, 4);
        _h.RunFrames(1);
        Assert.Equal(0.3f * 19 / 20, p.moveDelay, 4);
        p.addTargetSpotFromRival(_h.Spot(272), 900);
        Assert.Equal(0.3f * 19 / 20, p.moveDelay, 4);
    }

    [Fact]
    public void AFreezeEndsItsWaitLessTheDelayAndASecondFreezeIsIgnored()
    {
        var p = _h.Player(1);
        _h.Commands.Sent.Clear();
        // The 500 ms delay is taken off the 2 s wait, so the freeze lasts 1.5 s here: still on at
        // 1.45 s, over at 1.55 s. The command carries the full 2. The second call neither
        // lengthens the wait to 5 s nor sends anything.
        p.setFreeze(true, false, 2f, 500, true);
        Assert.True(p.freeze);
        Assert.False(p.collider.Enabled);
        Assert.Equal("Freeze 1 True 2 False", Assert.Single(_h.Commands.Sent));
        p.setFreeze(true, true, 5f, 0, true);
        Assert.Single(_h.Commands.Sent);
        _h.RunSeconds(1.45f);
        Assert.True(p.freeze);
        _h.RunSeconds(0.1f);
        Assert.False(p.freeze);
        Assert.True(p.collider.Enabled);
    }

    [Fact]
    public void AFrozenPlayerDoesNotWalk()
    {
        var p = _h.Player(1);
        _h.Stand(1, 180);
        p.addTargetSpot(_h.Spot(181));
        // The second argument is false, which keeps the queued path. The player stays put for the
        // first second, then needs about 0.3 s for the 65 units, well inside the 1.5 s run in
        // total.
        p.setFreeze(true, false, 1f, 0, false);
        _h.RunSeconds(0.5f);
        Assert.Equal(_h.Spot(180).position, p.position);
        _h.RunSeconds(1f);
        Assert.Equal(_h.Spot(181).position, p.position);
    }

    [Fact]
    public void BeforeEachKickOffTheTopTeamWalksBackToItsMirroredRegions()
    {
        _h.Match.score(true);
        _h.RunUntil(() => _h.Match.state == MatchStateEnum.READY_TO_PLAY, 2f);
        _h.RunSeconds(1.6f);
        foreach (var p in _h.Match.teamB.players)
        {
            // Region centres are laid out for team A, so team B's home spot is looked up from the
            // mirrored centre. Team A's is looked up directly below.
            var home = _h.Pitch.getPitchSpotByScreen(Pitch.mirror(p.pitchRegion.center));
            Assert.Same(home, p.currSpot);
        }
        foreach (var p in _h.Match.teamA.players)
        {
            Assert.Same(_h.Pitch.getPitchSpotByScreen(p.pitchRegion.center), p.currSpot);
            // Control must be back with the user once the walk home is over, or the player would
            // not be the user's to steer after kick-off.
            Assert.Equal(AIControlType.UserControlled, p.FSM.controlType);
        }
    }

    [Theory]
    [InlineData("DL", "DC")]
    [InlineData("DR", "DC")]
    [InlineData("ML", "MC")]
    [InlineData("MR", "MC")]
    [InlineData("ST", "MC")]
    [InlineData("GK", "GK")]
    public void ChangingRegionMovesToTheNeighbourTowardsTheMiddle(string from, string to)
    {
        var p = _h.Player(1);
        // The region is set directly, bypassing the line-up, so that the step starts from a known
        // place. GK maps to itself: the keeper's region has no neighbour to move to.
        p.pitchRegion = _h.Pitch.allRegions.First(r => r.regionName == from);
        p.changeRegion();
        Assert.Equal(to, p.pitchRegion.regionName);
    }

    [Fact]
    public void TheMiddleRegionsGiveWayToTheRightUnlessItIsTaken()
    {
        var pitch = _h.Pitch;
        var p = _h.Player(2);
        // F_3_0_0 puts a team-mate in DR already.
        p.pitchRegion = pitch.DC_Region;
        p.changeRegion();
        Assert.Same(pitch.DL_Region, p.pitchRegion);
        // Nobody holds MR in this formation, so the step from MC goes right, whereas DC above had
        // to turn left.
        p.pitchRegion = pitch.MC_Region;
        p.changeRegion();
        Assert.Same(pitch.MR_Region, p.pitchRegion);
    }
}
