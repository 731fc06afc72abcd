/*
 * Checks how the pitch's 420 spots are numbered, placed, found and assigned to teams. The grid has
 * 15 columns and 28 rows, 65 apart, with odd rows shifted right by 32.5. The tests share one
 * static harness, so those that turn the grid for the joining device turn it back in a finally
 * block; otherwise later tests would see it reversed. The last test needs a running clock and
 * makes a harness of its own.
 */
using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

[Collection(MatchCollection.Name)]
public class PitchGridTests
{
    /// <summary>
    /// xUnit makes a new test object for each case, so a static field saves building the match
    /// again. The grid can be read before play starts.
    /// </summary>
    private static readonly Harness H = Harness.Create(untilPlaying: false);

    /// <summary>
    /// An index is row * 15 + column. Spot 20 is row 1, column 5, so x is 70 + 5 * 65 + 32.5 =
    /// 427.5 and y is 83 + 65 = 148.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 70f, 83f)]
    [InlineData(14, 14, 0, 980f, 83f)]
    [InlineData(15, 0, 1, 102.5f, 148f)]
    [InlineData(20, 5, 1, 427.5f, 148f)]
    [InlineData(419, 14, 27, 1012.5f, 1838f)]
    public void SpotsAreNumberedRowByRowFromTeamAsGoalLine(int index, int column, int row, float x, float y)
    {
        var spot = H.Spot(index);
        Assert.Equal(index, spot.index);
        Assert.Equal(new Vector2(column, row), spot.pos);
        Assert.Equal(new Vector2(x, y), spot.position);
    }

    /// <summary>
    /// The index stays with the spot while its place becomes (14 - column, 27 - row). Spot 20 goes
    /// from (5, 1) to (9, 26), which is an even row without the shift: x is 70 + 9 * 65 = 655.
    /// </summary>
    [Theory]
    [InlineData(0, 14, 27, 1012.5f, 1838f)]
    [InlineData(419, 0, 0, 70f, 83f)]
    [InlineData(20, 9, 26, 655f, 1773f)]
    public void TheJoiningDeviceDrawsTheGridTurnedByHalfATurn(int index, int column, int row, float x, float y)
    {
        var pitch = H.Pitch;
        try
        {
            pitch.setSpotPositions(true);
            var spot = pitch.getPitchSpotByIndex(index)!;
            Assert.Equal(index, spot.index);
            Assert.Equal(new Vector2(column, row), spot.pos);
            Assert.Equal(new Vector2(x, y), spot.position);
            Assert.Same(spot, pitch.getPitchSpotByPos(column, row));
        }
        finally
        {
            pitch.setSpotPositions(false);
        }
    }

    /// <summary>
    /// The call sets a direction and does not flip the present one; a flip would undo itself the
    /// second time.
    /// </summary>
    [Fact]
    public void PlacingTheTurnedGridTwiceKeepsItTurned()
    {
        var pitch = H.Pitch;
        try
        {
            pitch.setSpotPositions(true);
            pitch.setSpotPositions(true);
            Assert.Equal(new Vector2(14, 27), pitch.getPitchSpotByIndex(0)!.pos);
        }
        finally
        {
            pitch.setSpotPositions(false);
        }
        Assert.Equal(Vector2.Zero, pitch.getPitchSpotByIndex(0)!.pos);
    }

    /// <summary>
    /// Points outside are held to the nearest edge spot, and NaN gives the first spot. In row 1 the
    /// first centre is 102.5, so its cell ends at 135: 132.5 is still column 0 and 135.6 is column
    /// 1. The point (102.4, 115.4) lies just inside the cell of (0, 0), which ends at 102.5 and
    /// 115.5.
    /// </summary>
    [Theory]
    [InlineData(-500f, -500f, 0, 0)]
    [InlineData(5000f, 5000f, 14, 27)]
    [InlineData(132.5f, 148f, 0, 1)]
    [InlineData(100f, 148f, 0, 1)]
    [InlineData(135.6f, 148f, 1, 1)]
    [InlineData(102.4f, 115.4f, 0, 0)]
    [InlineData(float.NaN, float.NaN, 0, 0)]
    public void APositionGivesTheSpotWhoseCellHoldsIt(float x, float y, int column, int row)
    {
        Assert.Equal(new Vector2(column, row), H.Pitch.getPitchSpotByScreen(new Vector2(x, y)).pos);
    }

    [Fact]
    public void EverySpotCentreMapsBackToItsSpot()
    {
        for (var i = 0; i < Pitch.SpotCount; i++)
        {
            var spot = H.Spot(i);
            Assert.Same(spot, H.Pitch.getPitchSpotByScreen(spot.position));
        }
    }

    /// <summary>
    /// Valid indexes run from 0 to 419, so 420 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(420)]
    [InlineData(int.MaxValue)]
    public void AnIndexOffThePitchFindsNoSpot(int index) => Assert.Null(H.Pitch.getPitchSpotByIndex(index));

    [Fact]
    public void GoalOutAndPenaltySpotsBelongToTheirTeams()
    {
        var match = H.Match;
        // The goals are columns 5 to 9 of rows 0 and 27, and the rest of those rows is out. The
        // penalty spots are columns 5 to 8 of rows 1 and 2 for team A, and of rows 25 and 26 for
        // team B.
        int[] goalA = { 5, 6, 7, 8, 9 }, goalB = { 410, 411, 412, 413, 414 };
        int[] outA = { 0, 1, 2, 3, 4, 10, 11, 12, 13, 14 }, outB = { 405, 406, 407, 408, 409, 415, 416, 417, 418, 419 };
        int[] penA = { 20, 21, 22, 23, 35, 36, 37, 38 }, penB = { 380, 381, 382, 383, 395, 396, 397, 398 };
        for (var i = 0; i < Pitch.SpotCount; i++)
        {
            var spot = H.Spot(i);
            var (type, owner) =
                goalA.Contains(i) ? (PitchSpotType.Goal, match.teamA) :
                goalB.Contains(i) ? (PitchSpotType.Goal, match.teamB) :
                outA.Contains(i) ? (PitchSpotType.Out, match.teamA) :
                outB.Contains(i) ? (PitchSpotType.Out, match.teamB) :
                penA.Contains(i) ? (PitchSpotType.Penalty, match.teamA) :
                penB.Contains(i) ? (PitchSpotType.Penalty, match.teamB) :
                (PitchSpotType.Pitch, (Team?)null);
            Assert.Equal(type, spot.spotType);
            Assert.Same(owner, spot.ownerTeam);
        }
        // Comparing the sequences checks the order too: goal spots come in rising index.
        Assert.Equal(goalA, H.Pitch.getGoalSpots(match.teamA).Select(s => s.index));
        Assert.Equal(goalB, H.Pitch.getGoalSpots(match.teamB).Select(s => s.index));
    }

    /// <summary>
    /// The three digits count the D, M and ST regions in turn. They add up to three, and the
    /// goalkeeper makes four.
    /// </summary>
    [Theory]
    [InlineData("F_3_0_0", "GK,DL,DC,DR")]
    [InlineData("F_2_1_0", "GK,DL,DR,MC")]
    [InlineData("F_1_2_0", "GK,DC,ML,MR")]
    [InlineData("F_1_1_1", "GK,DC,MC,ST")]
    [InlineData("F_0_2_1", "GK,ML,MR,ST")]
    public void FormationsListTheirRegionsGoalkeeperFirst(string name, string regions)
    {
        Assert.Equal(regions, string.Join(",", H.Pitch.allFormationsDic[name].Select(r => r.regionName)));
    }

    [Fact]
    public void ASecondSelectCancelsTheFirstDeselection()
    {
        var h = Harness.Create(untilPlaying: false);
        var spot = h.Spot(100);
        spot.select(GameColors.PitchPass, 0.5f);
        h.RunSeconds(0.3f);
        spot.select(GameColors.PitchRun, 2f);
        h.RunSeconds(0.5f);
        Assert.True(spot.isShown);
        Assert.Equal(GameColors.PitchRun, spot.img!.Color);
        // The second select at 0.3 seconds lasts until 2.3. The spot was still shown at 0.8, past
        // the first one's end at 0.5, and by 2.5 it is gone.
        h.RunSeconds(1.7f);
        Assert.False(spot.isShown);
    }
}
