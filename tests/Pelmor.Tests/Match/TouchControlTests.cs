/*
 * Plays the user's finger through the input queue and checks what the pitch makes of it. Press,
 * Move, Release and the harness's gestures queue a touch and run frames, since input takes effect
 * only when a frame is processed. Results are read from the player's path, the ball, the power bar
 * and the sent commands. The meaning of a touch depends on who has the ball, on the match state
 * and on where the finger goes down and up.
 */
using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>The finger on the pitch: drags draw runs, taps pass, holding in front of the goal shoots.</summary>
[Collection(MatchCollection.Name)]
public class TouchControlTests
{
    private readonly Harness _h;

    public TouchControlTests()
    {
        _h = Harness.Create();
        _h.SilenceBoth();
        _h.ClearAway(_h.Match.getMyRival());
        // Setting up the match can send commands of its own; emptying the log lets tests index it
        // from zero.
        _h.Commands.Sent.Clear();
    }

    /// <summary>
    /// Positions are given in pitch coordinates and converted to world ones. One frame per event
    /// keeps a press and its release from landing in the same frame.
    /// </summary>
    private void Press(Vector2 at)
    {
        _h.Scene.Input.QueueDown(_h.World(at));
        _h.RunFrames(1);
    }

    private void Move(Vector2 to)
    {
        _h.Scene.Input.QueueMove(_h.World(to));
        _h.RunFrames(1);
    }

    private void Release(Vector2 at)
    {
        _h.Scene.Input.QueueUp(_h.World(at));
        _h.RunFrames(1);
    }

    [Fact]
    public void ADragMovesThePlayerAlongThePath()
    {
        var p = _h.Player(2);
        _h.Place(2, 200);
        _h.Commands.Sent.Clear();
        _h.Drag(2, 201, 202, 217, 232);
        Assert.Equal(new[] { 201, 202, 217, 232 }, p.targetSpots.Select(s => s.index));
        Assert.False(p.isDragging);
        Assert.Equal(AIControlType.UserControlled, p.FSM.controlType);
        Assert.Equal(GameColors.PitchRun, _h.Spot(232).img!.Color);
        // The old path is cleared before the new one starts, even though the player had none, so
        // the rival device never joins two paths together.
        Assert.StartsWith("ClearSpots 2", _h.Commands.Sent[0]);
        Assert.Equal("AddStartingSpot 2 201", _h.Commands.Sent[1]);

        _h.RunUntil(() => p.currSpot.index == 232 && p.nextTargetSpotsCount() == 0, 3f);
        // A player is on a spot as soon as it is inside the spot's cell, which can be before it
        // reaches the centre. The extra time lets it arrive before positions are compared exactly.
        _h.RunSeconds(0.2f);
        Assert.Equal(_h.Spot(232).position, p.position);
    }

    [Fact]
    public void ADragEndingNearAnotherRegionMovesThePlayersRegionButNeverTheKeepers()
    {
        var p = _h.Player(1);
        _h.Place(1, 200);
        // The team state has already lined the side up for attack; start from a known region.
        p.pitchRegion = _h.Pitch.DL_Region;
        // Climbs the pitch a row at a time, since adding 15 to an index moves one row up. The
        // region is chosen by the last spot, 275, not by those passed on the way.
        _h.Drag(1, 215, 230, 245, 260, 275);
        Assert.NotSame(_h.Pitch.DL_Region, p.pitchRegion);
        Assert.Same(_h.Pitch.getClosestRegion(_h.Spot(275), true), p.pitchRegion);
        // The new region lights up: it eases in, then stays lit for a moment.
        _h.RunSeconds(PitchRegion.FlashInSeconds + 0.05f);
        Assert.Equal(1f, p.pitchRegion.Node.Alpha);

        var gk = _h.Player(0);
        // Spots 37 to 82 also lead the keeper up the pitch, but its region stays fixed.
        _h.Drag(0, 37, 52, 67, 82);
        Assert.Same(_h.Pitch.GK_Region, gk.pitchRegion);
    }

    [Theory]
    [InlineData(MatchStateEnum.READY_TO_PLAY)]
    [InlineData(MatchStateEnum.GOAL)]
    public void TouchesOutsidePlayDoNothing(MatchStateEnum state)
    {
        // GOAL is reached by really scoring, READY_TO_PLAY by setting the state. In both, a drag
        // must queue nothing and a tap must leave the ball with its owner.
        if (state == MatchStateEnum.GOAL) _h.Match.score(false);
        else _h.Match.changeMatchState(state);
        _h.Place(2, 200);
        _h.Drag(2, 201, 202);
        Assert.Equal(0, _h.Player(2).nextTargetSpotsCount());
        _h.Give(2);
        _h.Pass(205);
        Assert.Same(_h.Player(2), _h.Ball.owner);
    }

    /// <summary>
    /// The limit is 50 units and is exclusive: 49 still counts as a tap, 50 already as a slide.
    /// </summary>
    [Theory]
    [InlineData(49f, true)]
    [InlineData(50f, false)]
    public void ATapPassesAndASlideDoesNot(float slide, bool passes)
    {
        _h.Place(2, 200);
        _h.Give(2);
        var from = _h.Spot(260).position;
        Press(from);
        Release(from + new Vector2(slide, 0));
        if (!passes)
        {
            Assert.Same(_h.Player(2), _h.Ball.owner);
            return;
        }
        // The pass goes to where the finger lifts, not where it went down. With 65 between spots,
        // a slide of 49 passes the halfway point of 32.5 and ends in the neighbouring cell.
        var target = _h.Pitch.getPitchSpotByScreen(from + new Vector2(slide, 0));
        Assert.Null(_h.Ball.owner);
        Assert.Same(target, _h.Ball.targetSpot);
        Assert.Equal(GameColors.PitchPass, target.img!.Color);
    }

    [Fact]
    public void TappingATeamMatePassesToIt()
    {
        _h.Place(2, 200);
        _h.Place(3, 235);
        _h.Give(2);
        _h.PassTo(3);
        // The pass keeps both the receiver and its spot as targets, and being passed to leaves the
        // receiver under the user's control.
        Assert.Same(_h.Player(3), _h.Ball.passTarget);
        Assert.Same(_h.Spot(235), _h.Ball.targetSpot);
        Assert.Equal(AIControlType.UserControlled, _h.Player(3).FSM.controlType);
    }

    [Fact]
    public void TapsWhileAPassRollsQueueTheReceiversNextAction()
    {
        _h.Place(2, 200);
        _h.Place(3, 235);
        _h.Place(1, 190);
        _h.Give(2);
        _h.PassTo(3);
        // While the ball rolls nobody owns it, so this tap becomes the receiver's next pass
        // instead of a new one now. A later tap replaces it: the queue holds a single action.
        _h.PassTo(1);
        Assert.Same(_h.Spot(190), _h.Player(3).nextPass!.spot);
        _h.Pass(250);
        Assert.Same(_h.Spot(250), _h.Player(3).nextPass!.spot);

        // A release in front of the goal queues a shot and raises the power bar.
        _h.Tap(new Vector2(600, 1600));
        Assert.NotNull(_h.Player(3).nextShoot);
        Assert.True(_h.Pitch.powerBar!.isShown);
    }

    [Fact]
    public void PressingThePitchWhileTheRivalHasTheBallDoesNothing()
    {
        _h.Place(5, 200);
        _h.Give(5);
        Press(new Vector2(540, 1600));
        // Neither the press nor the bar may start, although the finger is down in the area that
        // raises the bar when the user's side has the ball.
        Assert.False(_h.Pitch.isPressed);
        Assert.False(_h.Pitch.powerBar!.isShown);
        Release(new Vector2(540, 1600));
    }

    [Fact]
    public void HoldingInFrontOfTheGoalFillsTheBarAndAReleaseElsewhereShootsThroughIt()
    {
        _h.Place(3, 307);
        _h.Give(3);
        var bar = _h.Pitch.powerBar!;
        Press(new Vector2(540, 1600));
        Assert.True(bar.isShown);
        Assert.Equal(1300f, bar.power);
        _h.RunSeconds(0.3f);
        Assert.Equal(1300f, bar.power);
        Move(new Vector2(700, 1600));
        _h.RunSeconds(0.25f);
        // The power is read just before the finger lifts, because the release hides the bar. The
        // ball's speed must then equal it, 1900.
        Assert.Equal(1900f, bar.power);
        Release(new Vector2(700, 1600));

        Assert.Null(_h.Ball.owner);
        Assert.Equal(1900, _h.Ball.speed);
        Assert.False(bar.isShown);
        // Aimed from (525, 1383) through (700, 1600), one spot beyond the goal's distance.
        var owner = _h.Player(3).position;
        var dir = Vector2.Normalize(new Vector2(700, 1600) - owner);
        var aim = _h.Pitch.getPitchSpotByScreen(owner + dir * (_h.Player(3).rivalGoalPostDist + 65));
        // A spot outside the pitch cannot be the target, so the aim drops to the spot one row
        // lower.
        if (aim.spotType == PitchSpotType.Out) aim = _h.Pitch.getPitchSpotByPos(aim.pos.X, aim.pos.Y - 1);
        Assert.Same(aim, _h.Ball.targetSpot);
    }

    [Fact]
    public void AShotAimedIntoTheOwnAreaIsNotMadeAndTheBarStays()
    {
        _h.Place(3, 200);
        _h.Give(3);
        Press(new Vector2(540, 1600));
        // The finger goes down in the shooting area and is drawn back past the player, so the line
        // from player to finger points at its own end. The release then neither shoots nor passes,
        // and the bar remains for another try.
        Move(new Vector2(540, 1000));
        Move(new Vector2(540, 400));
        Release(new Vector2(540, 400));
        Assert.Same(_h.Player(3), _h.Ball.owner);
        Assert.True(_h.Pitch.powerBar!.isShown);
    }

    [Fact]
    public void AQueuedShotDroppedByAnInterceptionTakesTheBarWithItSoTheNextTapPasses()
    {
        _h.Place(2, 200);
        _h.Place(3, 235);
        _h.Place(1, 190);
        _h.Give(2);
        _h.PassTo(3);
        _h.Tap(new Vector2(600, 1600));
        Assert.NotNull(_h.Player(3).nextShoot);
        Assert.True(_h.Pitch.powerBar!.isShown);

        // A rival takes the loose ball (no tackle: nobody had it), then the user's side wins it back.
        var rival = _h.Player(6);
        rival.standAt(_h.Ball.position);
        _h.Ball.changeOwner(rival, rival.currSpot, rival.currSpot, 0, false);
        // The interception must drop the queued shot and the bar together. A bar left on screen
        // would make the next tap a shot.
        Assert.Null(_h.Player(3).nextShoot);
        Assert.False(_h.Pitch.powerBar!.isShown);

        // Takes the rival away from the ball so that it cannot win it again before player 1
        // passes.
        rival.standAt(_h.Spot(380).position);
        _h.Ball.changeOwner(_h.Player(1), _h.Player(1).currSpot, _h.Player(1).currSpot, 0, false);
        _h.RunFrames(1);
        // Empties the log so that the two checks below see only what the next tap sends.
        _h.Commands.Sent.Clear();
        _h.Pass(250);
        Assert.Contains(_h.Commands.Sent, c => c.StartsWith("Pass 1 ", StringComparison.Ordinal));
        Assert.DoesNotContain(_h.Commands.Sent, c => c.StartsWith("Shoot", StringComparison.Ordinal));
    }
}
