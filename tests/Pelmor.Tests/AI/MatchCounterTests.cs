using Pelmor.Sim;

namespace Pelmor.Tests.AI;

/// <summary>
/// How the simulator tells apart the ways a side wins the ball, from the command stream alone
/// (ids 0–3 are team A, 4–7 team B; 0 and 4 are the keepers).
/// </summary>
public class MatchCounterTests
{
    // B's player 6 plays the ball (a shot or a pass), then team A's player "winner" gets it.
    [Theory]
    [InlineData(true, 0, "save")]          // A's keeper takes B's shot
    [InlineData(true, 2, "interception")]  // a field player blocks the shot
    [InlineData(false, 0, "interception")] // the keeper picks off a pass
    [InlineData(false, 2, "interception")]
    public void ABallWonAfterTheRivalsPlayIsASaveOnlyWhenTheKeeperTakesAShot(bool shot, byte winner, string expected)
    {
        var c = new MatchCounter();
        c.CmdChangeBallOwner(6, 200, 0);
        if (shot) c.CmdShoot(6, 7, 1500, 0);
        else c.CmdPass(6, 100, 0);
        c.CmdChangeBallOwner(winner, 20, 0);
        Assert.Equal(expected == "save" ? 1 : 0, c.teamA.saves);
        Assert.Equal(expected == "interception" ? 1 : 0, c.teamA.interceptions);
        Assert.Equal(0, c.teamA.tackles);
    }

    [Fact]
    public void ABallTakenOffADribblerIsATackleAndAKeepersClearanceIsNoShot()
    {
        var c = new MatchCounter();
        c.CmdChangeBallOwner(4, 400, 0);
        c.CmdShoot(4, 200, 1300, 255); // B's keeper clears
        c.CmdChangeBallOwner(0, 200, 0); // A's keeper is on the spot: it picked off a clearance, not a shot
        c.CmdChangeBallOwner(5, 210, 0); // and B's player takes it off him
        Assert.Equal((0, 1, 0), (c.teamB.shots, c.teamB.clearances, c.teamB.interceptions));
        Assert.Equal((0, 1), (c.teamA.saves, c.teamA.interceptions));
        Assert.Equal(1, c.teamB.tackles);
    }
}
