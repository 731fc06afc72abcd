/*
 * Checks the rules for ball ownership, freezing, late balls and team formations on a real match
 * scene. The constructor silences both sides and moves the rival team away, so players act only as
 * a test tells them. Tests put players on numbered pitch spots, call the ball, team or player
 * directly and then read the state, the sent commands or, after some frames, the drawing. Players
 * 0 to 3 belong to team A here, and 5 to 7 to team B.
 */
using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>Ball ownership, catch-up and the net; formations and spot occupancy of a team.</summary>
[Collection(MatchCollection.Name)]
public class BallAndTeamTests
{
    private readonly Harness _h;

    public BallAndTeamTests()
    {
        _h = Harness.Create();
        _h.SilenceBoth();
        _h.ClearAway(_h.Match.getMyRival());
        // Drops what the set-up sent, so the list holds just the commands of the test itself.
        _h.Commands.Sent.Clear();
    }

    [Fact]
    public void GivingTheBallToItsOwnerAgainChangesNothing()
    {
        _h.Place(2, 200);
        _h.Give(2);
        // Give is itself a change of owner, so its commands must go before the repeated call is
        // judged.
        _h.Commands.Sent.Clear();
        _h.Ball.changeOwner(_h.Player(2), _h.Spot(200), _h.Spot(200), 0, true);
        Assert.Empty(_h.Commands.Sent);
        Assert.False(_h.Player(2).freeze);
    }

    [Fact]
    public void ATackleFreezesTheLoserButAHandOverBetweenTeamMatesDoesNot()
    {
        _h.Place(2, 200);
        _h.Place(3, 230);
        _h.Give(2);
        // Players 2 and 3 are team mates, so the loser stays free while the owner indicator and
        // the dribbling state move to the new owner.
        _h.Ball.changeOwner(_h.Player(3), _h.Spot(230), _h.Spot(230), 0, false);
        Assert.False(_h.Player(2).freeze);
        Assert.Equal(AIStateType.Dribbling, _h.Player(3).FSM.currStateType);
        Assert.Equal(1700, _h.Ball.speed);
        Assert.True(_h.Player(3).isOwnerIndicatorShown);
        Assert.False(_h.Player(2).isOwnerIndicatorShown);

        _h.Stand(5, 215);
        _h.Ball.changeOwner(_h.Player(5), _h.Spot(215), _h.Spot(215), 500, false);
        Assert.True(_h.Player(3).freeze);
        // A tackled player also loses its queued path, so it does not run on along it once the
        // freeze ends.
        Assert.Equal(0, _h.Player(3).nextTargetSpotsCount());
        Assert.StartsWith("Freeze 3 True 2 True", _h.Commands.Sent.First(c => c.StartsWith("Freeze", StringComparison.Ordinal)));
        // Two seconds less the half second the news took.
        _h.RunSeconds(1.45f);
        Assert.True(_h.Player(3).freeze);
        // The checks fall at 1.45 and 1.55 seconds, on either side of the 1.5 that remain.
        _h.RunSeconds(0.1f);
        Assert.False(_h.Player(3).freeze);
    }

    /// <summary>
    /// With a delay of 0.3, the first frame adds a tenth, 0.03, to its own time and leaves 0.27.
    /// The second adds 0.027 and leaves 0.243, so the ball eases towards its true place instead of
    /// jumping.
    /// </summary>
    [Fact]
    public void ALateBallCatchesUpATenthOfWhatIsLeftEachFrame()
    {
        _h.Place(2, 200);
        _h.Give(2);
        // A null owner sends the ball rolling freely from spot 200 towards 205.
        _h.Ball.changeOwner(null, _h.Spot(200), _h.Spot(205), 0, false);
        _h.Ball.speed = 100;
        _h.Ball.moveDelay = 0.3f;
        var start = _h.Ball.position;
        _h.RunFrames(1);
        Assert.Equal(0.27f, _h.Ball.moveDelay, 4);
        Assert.Equal(100 * (0.03f + Harness.Frame), Vector2.Distance(start, _h.Ball.position), 2);
        _h.RunFrames(1);
        Assert.Equal(0.243f, _h.Ball.moveDelay, 4);
    }

    [Fact]
    public void ABallReachingAGoalSpotOutsidePlayIsNotHandedToPhysics()
    {
        // Scoring takes the match out of play first. The ball then still arrives at its goal spot,
        // but must not start simulating or add a goal for team A.
        _h.Match.score(false);
        _h.Give(2);
        _h.Ball.changeOwner(null, _h.Spot(397), _h.Spot(412), 0, false);
        _h.Ball.speed = 1900;
        _h.RunSeconds(0.3f);
        Assert.Same(_h.Spot(412), _h.Ball.currSpot);
        Assert.False(_h.Ball.isSimulated);
        Assert.Equal(0, _h.Match.teamAScore);
    }

    /// <summary>
    /// The players stand in reverse of their numbers, and player 2 is 60 units off the centre, so
    /// the regions must go by distance and not by number or exact position.
    /// </summary>
    [Fact]
    public void AFormationGoesToTheNearestFieldPlayersInOrder()
    {
        var team = _h.Match.teamA;
        _h.Stand(1, _h.Pitch.getPitchSpotByScreen(_h.Pitch.ST_Region.center).index);
        _h.Stand(2, _h.Pitch.getPitchSpotByScreen(_h.Pitch.MC_Region.center + new Vector2(0, 60)).index);
        _h.Stand(3, _h.Pitch.getPitchSpotByScreen(_h.Pitch.DC_Region.center).index);
        team.setFormation(_h.Pitch.F_1_1_1);
        Assert.Same(_h.Pitch.GK_Region, _h.Player(0).pitchRegion);
        Assert.Same(_h.Pitch.DC_Region, _h.Player(3).pitchRegion);
        Assert.Same(_h.Pitch.MC_Region, _h.Player(2).pitchRegion);
        Assert.Same(_h.Pitch.ST_Region, _h.Player(1).pitchRegion);
    }

    /// <summary>
    /// Team B plays from the top, so distances are measured to the mirrored centres. The regions
    /// handed out are still the shared, unmirrored objects.
    /// </summary>
    [Fact]
    public void TheTopTeamsFormationIsMatchedAgainstMirroredCentres()
    {
        var team = _h.Match.teamB;
        _h.Stand(5, _h.Pitch.getPitchSpotByScreen(Pitch.mirror(_h.Pitch.DL_Region.center)).index);
        _h.Stand(6, _h.Pitch.getPitchSpotByScreen(Pitch.mirror(_h.Pitch.DC_Region.center)).index);
        _h.Stand(7, _h.Pitch.getPitchSpotByScreen(Pitch.mirror(_h.Pitch.DR_Region.center)).index);
        team.setFormation(_h.Pitch.F_3_0_0);
        Assert.Same(_h.Pitch.DL_Region, _h.Player(5).pitchRegion);
        Assert.Same(_h.Pitch.DC_Region, _h.Player(6).pitchRegion);
        Assert.Same(_h.Pitch.DR_Region, _h.Player(7).pitchRegion);
    }

    [Fact]
    public void ASpotIsOccupiedOnlyByAnotherPlayerOfTheTeam()
    {
        var team = _h.Match.teamA;
        _h.Stand(2, 200);
        Assert.False(team.isSpotOccupied(_h.Spot(200), _h.Player(2)));
        // Null leaves nobody out, so player 2 itself now counts as occupying the spot.
        Assert.True(team.isSpotOccupied(_h.Spot(200), null));
        _h.Stand(3, 200);
        Assert.True(team.isSpotOccupied(_h.Spot(200), _h.Player(2)));
    }

    [Fact]
    public void AnUnknownFormationNameLinesUpInTheDefaultOne()
    {
        // Needs a harness of its own, because the formation name comes from the saved team info
        // the match is created with.
        var h = Harness.Create(untilPlaying: false, progress: new MemoryMatchProgress { myTeamInfo = new TeamInfoData { readyFormationName = "F_9_9_9" } });
        Assert.Equal("GK,DL,DC,DR", string.Join(",", h.Match.teamA.currFormation.Select(r => r.regionName)));
    }

    [Fact]
    public void PlayersRunAtTheirTeamsSpeedGradeAndKeepersTwentyFaster()
    {
        Assert.Equal(205, _h.Player(1).speed);
        Assert.Equal(225, _h.Player(0).speed);
        Assert.Equal(215, _h.Player(5).speed);
    }

    [Fact]
    public void TheUsersPlayersFadeWhileAnotherPlayerSharesTheirSpot()
    {
        _h.Place(2, 200);
        _h.RunFrames(2);
        Assert.Equal(1f, _h.Player(2).Node.Alpha);
        _h.Stand(5, 200);
        _h.RunFrames(2);
        Assert.Equal(0.5f, _h.Player(2).Node.Alpha);
    }

    /// <summary>
    /// The freeze is not lifted in between, so the change from black to white comes from the move
    /// to spot 21 alone.
    /// </summary>
    [Fact]
    public void AFrozenPlayerIsDrawnDarkExceptAFieldPlayerInItsOwnArea()
    {
        _h.Place(2, 200);
        _h.Player(2).setFreeze(true, false, 5f, 0, false);
        _h.RunFrames(2);
        Assert.Equal(Pelmor.Platform.Scene.Color.Black, _h.Player(2).tokenColor);
        _h.Stand(2, 21);
        _h.RunFrames(2);
        Assert.Equal(Pelmor.Platform.Scene.Color.White, _h.Player(2).tokenColor);
    }
}
