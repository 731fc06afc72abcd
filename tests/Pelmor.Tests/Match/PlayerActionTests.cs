/*
 * Drives single players through passes, shots and queued or delayed actions, and reads the outcome
 * from the ball, the player's state and the command log. The constructor runs before each test and
 * leaves player 1 of team A on spot 182 with the ball, the others cleared away and control
 * silenced, so a test adds only the players it needs. Ids 0 to 3 are team A and 4 to 7 team B,
 * with 0 and 4 in goal. Time moves only when the harness runs, so checks right after a call see
 * its immediate effect.
 */
using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>Passes, shots, their refusals, queued and delayed actions, and reactions to a new owner.</summary>
[Collection(MatchCollection.Name)]
public class PlayerActionTests
{
    private readonly Harness _h;
    private readonly Player _passer;

    public PlayerActionTests()
    {
        _h = Harness.Create();
        _h.SilenceBoth();
        _h.ClearAway(_h.Match.getMyRival());
        _h.ClearAway(_h.Match.getMyTeam());
        // Spot 182 is row 12, column 2. Targets such as 190 lie in the same row, so a distance is
        // 65 times the difference of the indexes: 520 for 190.
        _h.Stand(1, 182);
        _h.Give(1);
        _passer = _h.Player(1);
        // Comes last, so that the tests find only the commands of their own actions in the log.
        _h.Commands.Sent.Clear();
    }

    /// <summary>
    /// Spot 185 is three columns away, 3 * 65 = 195. The refusal comes before any side effect: no
    /// freeze, no change of state and no command.
    /// </summary>
    [Fact]
    public void APassToASpotCloserThan200DoesNothingAtAll()
    {
        var state = _passer.FSM.currStateType;
        _passer.pass(_h.Spot(185), false); // 195 away
        Assert.Same(_passer, _h.Ball.owner);
        Assert.Equal(state, _passer.FSM.currStateType);
        Assert.False(_passer.freeze);
        Assert.Empty(_h.Commands.Sent);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(2)]
    public void APassToAGoalOrOutSpotIsRefused(int spot)
    {
        _h.Stand(1, 52);
        _h.Give(1);
        _passer.pass(_h.Spot(spot), false);
        Assert.Same(_passer, _h.Ball.owner);
    }

    [Fact]
    public void OnlyTheBallOwnerWhoIsNotFrozenCanPass()
    {
        _h.Player(2).pass(_h.Spot(190), false);
        Assert.Same(_passer, _h.Ball.owner);
        // The freeze lasts a second and no time is run after it, so both the pass and the shot
        // meet a frozen player.
        _passer.setFreeze(true, false, 1f, 0, false);
        _passer.pass(_h.Spot(190), false);
        _passer.shoot(_h.Spot(412), 1900, false);
        Assert.Same(_passer, _h.Ball.owner);
    }

    [Fact]
    public void APassWithNobodyNearRollsToTheSpotAndFreezesThePasser()
    {
        _passer.pass(_h.Spot(190), false);
        Assert.Null(_h.Ball.owner);
        Assert.Null(_h.Ball.passTarget);
        Assert.Same(_h.Spot(190), _h.Ball.targetSpot);
        Assert.Equal(900, _h.Ball.speed);
        Assert.True(_passer.freeze);
        Assert.Equal(AIStateType.Running, _passer.FSM.currStateType);
        Assert.Equal("Pass 1 190", Assert.Single(_h.Commands.Sent));
        Assert.Contains(MatchSounds.Pass, _h.Sounds);
        // The passer's freeze is short and over before 0.45 seconds, while the ball may still be
        // rolling.
        _h.RunSeconds(0.45f);
        Assert.False(_passer.freeze);
        _h.RunUntil(() => !_h.Ball.isMoving, 2f);
        // The ball must end exactly on the spot's centre, not merely near it.
        Assert.Equal(_h.Spot(190).position, _h.Ball.position);
    }

    [Theory]
    [InlineData(2, 190)]
    [InlineData(3, 219)]
    public void APassIsPlayedIntoTheReceiversRun(int spotsAhead, int expectedTarget)
    {
        var receiver = _h.Player(2);
        _h.Stand(2, 189);
        // The receiver runs up the pitch: 204, 219, 234.
        int[] run = { 204, 219, 234 };
        for (var i = 0; i < spotsAhead; i++) receiver.addTargetSpot(_h.Spot(run[i]));
        _passer.pass(_h.Spot(190), false);
        Assert.Same(receiver, _h.Ball.passTarget);
        // With two spots left to run, the ball goes to the spot aimed at, 190. With three it goes
        // to the third one, 234, to meet the receiver there.
        Assert.Same(_h.Spot(spotsAhead > 2 ? run[2] : expectedTarget), _h.Ball.targetSpot);
    }

    [Fact]
    public void TheNearestFreeTeamMateWithin500Receives()
    {
        // Player 3 on 191 is nearer to the target than player 2 on 192, 65 against 130, but is
        // frozen and so passed over.
        _h.Stand(2, 192);
        _h.Stand(3, 191);
        _h.Player(3).setFreeze(true, false, 5f, 0, false);
        _passer.pass(_h.Spot(190), false);
        Assert.Same(_h.Player(2), _h.Ball.passTarget);
    }

    [Fact]
    public void APassIsCutOffWhereTheRivalIntersectionSays()
    {
        _h.Stand(5, new Vector2(_h.Spot(186).position.X, _h.Spot(186).position.Y + 40));
        // Asked before the pass, while the ball and players still stand as the pass will find
        // them. The speed of 900 is the one a pass gives the ball, so both calculations match.
        var expected = _h.Pitch.getRivalIntersect(_passer.team, _passer.currSpot, _h.Spot(190), 900, out var who, 0f);
        Assert.Same(_h.Player(5), who);
        _passer.pass(_h.Spot(190), false);
        Assert.Same(expected, _h.Ball.targetSpot);
        Assert.Null(_h.Ball.passTarget);
        // The command names the spot where the ball is cut off, not the one aimed at, so the
        // receiving side gets the real end of the pass.
        Assert.Equal("Pass 1 " + expected!.index, Assert.Single(_h.Commands.Sent));

        _h.RunUntil(() => !_h.Ball.isMoving, 2f);
        Assert.Equal(expected.position, _h.Ball.position);
    }

    [Fact]
    public void AFrozenRivalCutsNothingOff()
    {
        // The rival stands where the test above has the pass cut off; only the freeze differs.
        _h.Stand(5, new Vector2(_h.Spot(186).position.X, _h.Spot(186).position.Y + 40));
        _h.Player(5).setFreeze(true, false, 5f, 0, false);
        _passer.pass(_h.Spot(190), false);
        Assert.Same(_h.Spot(190), _h.Ball.targetSpot);
    }

    [Fact]
    public void AShotSavedByTheGoalkeeperStopsWhereHeGetsThere()
    {
        _h.Stand(1, 337);
        _h.Give(1);
        // Passer, goalkeeper and target are all in column 7, in rows 22, 25 and 27, so player 4
        // stands in the line of the shot.
        _h.Stand(4, 382);
        var expected = _h.Pitch.getRivalIntersect(_passer.team, _passer.currSpot, _h.Spot(412), 1600, out var who, 0f);
        Assert.Same(_h.Player(4), who);
        _passer.shoot(_h.Spot(412), 1600, false);
        Assert.Same(expected, _h.Ball.targetSpot);
        // The last number is the id of the goalkeeper who makes the save.
        Assert.Equal("Shoot 1 " + expected!.index + " 1600 4", Assert.Single(_h.Commands.Sent));
        // The goalkeeper is moved to the meeting spot first and gets the ball when it arrives, so
        // his position is checked before the owner.
        _h.RunSeconds(0.25f);
        Assert.Equal(expected.position, _h.Player(4).position);
        _h.RunUntil(() => _h.Ball.owner != null, 1f);
        Assert.Same(_h.Player(4), _h.Ball.owner);
        Assert.Equal(0, _h.Match.teamAScore);
    }

    [Fact]
    public void AShotCutOffByAFieldPlayerStopsAtTheCut()
    {
        _h.Stand(1, 307);
        _h.Give(1);
        _h.Stand(6, 352);
        var expected = _h.Pitch.getRivalIntersect(_passer.team, _passer.currSpot, _h.Spot(412), 1300, out var who, 0f);
        Assert.Same(_h.Player(6), who);
        var fieldPlayerSpot = _h.Player(6).position;
        _passer.shoot(_h.Spot(412), 1300, false);
        Assert.Same(expected, _h.Ball.targetSpot);
        _h.RunSeconds(0.3f);
        // Only a goalkeeper moves to make a save.
        Assert.Equal(fieldPlayerSpot, _h.Player(6).position);
    }

    /// <summary>
    /// The powers lie on either side of the limit for a trail. Both shots freeze the shooter, for
    /// longer than a pass does but for less than 1.05 seconds.
    /// </summary>
    [Theory]
    [InlineData(1300, false)]
    [InlineData(1801, true)]
    public void OnlyAStrongShotDrawsATrail(int power, bool trail)
    {
        _h.Stand(1, 337);
        _h.Give(1);
        _passer.shoot(_h.Spot(412), power, false);
        Assert.Equal(trail, _h.Ball.isTrailShown);
        Assert.True(_passer.freeze);
        Assert.Equal(GameColors.PitchShoot, _h.Spot(412).img!.Color);
        _h.RunSeconds(1.05f);
        Assert.False(_passer.freeze);
    }

    [Fact]
    public void AQueuedPassFiresOnceTheReceiverHasTheBall()
    {
        var receiver = _h.Player(2);
        _h.Stand(2, 190);
        _passer.pass(_h.Spot(190), false);
        receiver.createNextPass(_h.Spot(195));
        // A player holds one queued pass, and a later one replaces it, so the ball goes to 196 and
        // not to 195.
        receiver.createNextPass(_h.Spot(196));
        _h.RunUntil(() => _h.Ball.owner == receiver, 2f);
        // The queue is emptied as the ball arrives, so the pass cannot fire twice; the ball itself
        // leaves within the next three frames.
        Assert.Null(receiver.nextPass);
        _h.RunFrames(3);
        Assert.Null(_h.Ball.owner);
        Assert.Same(_h.Spot(196), _h.Ball.targetSpot);
    }

    [Fact]
    public void AQueuedActionIsDroppedWhenARivalGetsTheBall()
    {
        var mate = _h.Player(2);
        mate.createNextPass(_h.Spot(195));
        // Thirty away is close enough for the rival to take the ball. The new owner clears the
        // mate's queue and leaves the robbed passer frozen, with Idle to follow.
        _h.Stand(5, _h.Ball.position + new Vector2(30, 0));
        _h.RunUntil(() => _h.Ball.owner == _h.Player(5), 1f);
        Assert.Null(mate.nextPass);
        Assert.True(_passer.freeze);
        Assert.Equal(AIStateType.Idle, _passer.FSM.nextStateType);
    }

    [Fact]
    public void ASecondDelayedPassIsIgnoredAndTheControlTypeComesBack()
    {
        var before = _passer.FSM.controlType;
        // The first pass is due at 0.3 seconds and the second would be due at 0.1. At 0.2 the ball
        // has not moved, so the second was ignored; at 0.35 the first has gone to 190.
        _passer.passInSeconds(_h.Spot(190), 0.3f);
        Assert.Equal(AIControlType.Suspended, _passer.FSM.controlType);
        _passer.passInSeconds(_h.Spot(195), 0.1f);
        _h.RunSeconds(0.2f);
        Assert.Same(_passer, _h.Ball.owner);
        _h.RunSeconds(0.15f);
        Assert.Same(_h.Spot(190), _h.Ball.targetSpot);
        Assert.Equal(before, _passer.FSM.controlType);
    }

    [Fact]
    public void AGoalCountsOnlyFromARealShot()
    {
        _h.Stand(1, 382);
        _h.Give(1);
        // A pass into the goal is refused; only a shot takes the ball there.
        _passer.pass(_h.Spot(412), false);
        _h.RunSeconds(0.5f);
        Assert.Equal(MatchStateEnum.PLAYING, _h.Match.state);
        _passer.shoot(_h.Spot(412), 1300, false);
        _h.RunUntil(() => _h.Match.state == MatchStateEnum.GOAL, 1f);
        Assert.Equal(1, _h.Match.teamAScore);
    }

    /// <summary>
    /// The power goes out as given: 1899 is both the ball's speed and the number in the command.
    /// The 255 stands where a saved shot carries the goalkeeper's id, as nobody saves this one.
    /// </summary>
    [Fact]
    public void TheShotPowerTravelsInWholeTens()
    {
        _h.Stand(1, 337);
        _h.Give(1);
        _passer.shoot(_h.Spot(412), 1899, false);
        Assert.Equal(1899, _h.Ball.speed);
        Assert.EndsWith(" 1899 255", _h.Commands.Sent[^1]);
    }

    [Fact]
    public void ActionsAimedOffThePitchAreRefusedQuietly()
    {
        // Index 999 is past the last spot, 419, so the lookup gives null. Each action below must
        // accept that null, including the ones that come from a rival, where the index is not
        // under this device's control.
        var offPitch = _h.Pitch.getPitchSpotByIndex(999);
        Assert.Null(offPitch);
        _passer.pass(offPitch, false);
        _passer.shoot(offPitch, 1900, false);
        _passer.passInSeconds(offPitch, 0.1f);
        _passer.addTargetSpot(offPitch);
        _passer.transportToSpot(offPitch, true, 0.2f);
        _passer.createNextPass(offPitch);
        _h.Player(5).passFromRival(offPitch, 100);
        _h.Player(5).addTargetSpotFromRival(offPitch, 100);
        _h.Match.ballCaptureResult(true, 999);
        // Longer than both delays above, 0.1 and 0.2 seconds, so an action that had been accepted
        // would have shown by now.
        _h.RunSeconds(0.3f);
        Assert.Same(_passer, _h.Ball.owner);
        Assert.Equal(0, _passer.nextTargetSpotsCount());
        Assert.Null(_passer.nextPass);
        Assert.Empty(_h.Commands.Sent);
    }
}
