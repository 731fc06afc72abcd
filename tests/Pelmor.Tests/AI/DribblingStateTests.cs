using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.AI.PlayerStates;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>The ball carrier: quick shots, the keeper's clearance, runs and passes into space.</summary>
[Collection(MatchCollection.Name)]
public class DribblingStateTests
{
    // Row 4 and row 23, in front of the middle of each goal: 260 from the goal's middle spot.
    private const int InFrontOfTeamAGoal = 67;
    private const int InFrontOfTeamBGoal = 352;

    [Theory]
    [InlineData((byte)6, InFrontOfTeamAGoal, new[] { 6, 7, 8, 9 })] // the computer's striker
    [InlineData((byte)2, InFrontOfTeamBGoal, new[] { 410, 411, 412, 413 })] // the user's player shoots the same way
    public void ACarrierCloseInWithAClearViewShootsAtMinimumPowerAfterAFifthOfASecond(byte shooter, int spot, int[] aimable)
    {
        var s = new AIScene();
        s.HoldAllBut(shooter);
        s.StandStill(5, 200); // somebody in the middle, nowhere near the shot
        s.P(shooter).FSM.controlType = shooter >= 4 ? AIControlType.FullAI : AIControlType.UserControlled;
        s.P(shooter).standAt(s.Spot(spot).position);
        s.H.Give(shooter);

        Assert.Same(s.P(shooter), s.Ball.owner); // the shot waits 0.2 s
        s.Run(0.2f);
        Assert.Null(s.Ball.owner);
        Assert.Equal(Config.playerMinShootPower, s.Ball.speed);
        Assert.Contains(s.Ball.targetSpot, s.P(shooter).rivalGoalSpots);
        Assert.Contains(s.Ball.targetSpot!.index, aimable);
    }

    // Each side aims at the four goal spots from its own left and never at the one on its far
    // right: spots 6–9 of the bottom goal for the computer shooting down, 410–413 of the top goal
    // for the user's side shooting up (the half-turn image of each other).
    [Theory]
    [InlineData((byte)6, InFrontOfTeamAGoal, new[] { 6, 7, 8, 9 })]
    [InlineData((byte)2, InFrontOfTeamBGoal, new[] { 410, 411, 412, 413 })]
    public void TheQuickShotAimsAtTheGoalFromTheShootersLeftAndNeverAtItsFarRightSpot(byte shooter, int spot, int[] allowed)
    {
        var aimed = new HashSet<int>();
        for (var seed = 1; seed <= 30; seed++)
        {
            var s = new AIScene(seed: seed);
            s.HoldAllBut(shooter);
            s.P(shooter).FSM.controlType = shooter >= 4 ? AIControlType.FullAI : AIControlType.UserControlled;
            s.P(shooter).standAt(s.Spot(spot).position);
            s.H.Give(shooter);
            s.Run(0.25f);
            aimed.Add(s.Ball.targetSpot!.index);
        }
        Assert.Subset(allowed.ToHashSet(), aimed);
        Assert.True(aimed.Count >= 3, "aimed at " + string.Join(",", aimed));
    }

    [Fact]
    public void ACarrierUnderPressurePassesIntoSpaceNextToTheFreeTeamMate()
    {
        var s = new AIScene();
        s.HoldAllBut(5);
        var carrier = s.P(5);
        var at = s.Spot(217).position; // row 14, the middle of the pitch
        carrier.standAt(at);
        // Three rivals close round the carrier cut off every run; the team-mate far ahead is free.
        s.StandStill(1, at + new Vector2(0, 140));
        s.StandStill(2, at + new Vector2(-150, -60));
        s.StandStill(3, at + new Vector2(150, -60));
        s.StandStill(6, s.Spot(97).position); // row 6, towards team A's goal
        s.StandStill(7, s.Spot(400).position);
        s.StandStill(4, 397); // the keeper back in its goal
        s.H.Give(5);
        s.Run(0.35f);

        Assert.Null(s.Ball.owner);
        Assert.Same(s.P(6), s.Ball.passTarget);
        Assert.True(Vector2.Distance(s.Ball.targetSpot!.position, s.P(6).position) < 4 * Config.spotSize);
    }

    [Fact]
    public void AFreeCarrierRunsTowardsTheGoalInsteadOfPassing()
    {
        var s = new AIScene();
        s.HoldAllBut(5);
        var carrier = s.P(5);
        carrier.standAt(s.Spot(217).position);
        // Team-mates back at their own goal: nobody worth passing to.
        s.StandStill(4, 397);
        s.StandStill(6, 395);
        s.StandStill(7, 399);
        s.H.Give(5);
        Assert.Same(carrier, s.Ball.owner);
        Assert.False(carrier.hasDelayedPass);
        Assert.True(carrier.nextTargetSpotsCount() > 0);
        // Team B attacks downwards: the run ends nearer team A's goal than it started.
        Assert.True(carrier.lastTargetSpot!.position.Y < s.Spot(217).position.Y);
    }

    [Fact]
    public void ACarrierWithTwoOrMoreSpotsLeftDoesNotDecideAgain()
    {
        var s = new AIScene();
        s.HoldAllBut(5);
        var carrier = s.P(5);
        carrier.standAt(s.Spot(217).position);
        s.H.Give(5);
        carrier.clearSpots(null);
        carrier.addTargetSpot(s.Spot(232));
        carrier.addTargetSpot(s.Spot(247));
        var path = carrier.targetSpots.ToList();
        s.State<DribblingState>(5).Execute();
        Assert.Equal(path, carrier.targetSpots);
    }

    [Fact]
    public void EscapeRunOnlyRunsAndStillShowsThePassHint()
    {
        var s = new AIScene();
        s.HoldAllBut(2);
        var me = s.P(2);
        var at = s.Spot(217).position;
        me.standAt(at);
        s.StandStill(5, at + new Vector2(0, -150)); // pressure from behind
        s.StandStill(3, s.Spot(292).position); // a team-mate in the middle region, free
        s.H.Give(2); // the user's carrier: the escape run on receiving

        Assert.Same(me, s.Ball.owner);
        Assert.True(me.nextTargetSpotsCount() > 0);
        Assert.False(me.hasDelayedPass);
        Assert.False(me.hasDelayedShoot);
        Assert.Equal(DribblingState.PassBubble, BubbleText(s.P(3)));
    }

    [Fact]
    public void AKeeperUnderPressureClearsToAFreeTeamMate()
    {
        var s = new AIScene();
        s.HoldAllBut(4);
        var keeper = s.P(4);
        keeper.standAt(s.Spot(397).position); // row 26, in front of its own goal
        s.StandStill(1, keeper.position + new Vector2(-180, 0)); // a rival closing in from the side
        s.StandStill(6, s.Spot(292).position); // free team-mate 6 rows out
        s.H.Give(4);
        s.Run(0.25f);

        Assert.Null(s.Ball.owner);
        Assert.Same(s.Spot(292), s.Ball.targetSpot);
        Assert.Equal(Config.playerMinShootPower, s.Ball.speed);
    }

    [Fact]
    public void AKeeperWithNobodyNearKeepsTheBall()
    {
        var s = new AIScene();
        s.HoldAllBut(4);
        var keeper = s.P(4);
        keeper.standAt(s.Spot(397).position);
        s.StandStill(6, s.Spot(292).position);
        s.H.Give(4);
        Assert.False(s.State<DribblingState>(4).gkControl());
        Assert.False(keeper.hasDelayedShoot);
    }

    private static string? BubbleText(Player p)
    {
        var bubble = p.Node.Find("Bubble");
        return bubble?.GetComponentInChildren<Pelmor.Platform.UI.Text>()?.Value;
    }
}

/// <summary>A computer carrier that gets no nearer the rival goal lets the ball go after the hold limit.</summary>
[Collection(MatchCollection.Name)]
public class HoldLimitTests
{
    [Fact]
    public void ACarrierHeldUpInMidfieldPassesToTheFreeTeamMateNearestTheGoalOnceTheLimitIsUp()
    {
        var s = new AIScene();
        s.HoldAllBut();
        var carrier = s.P(5);
        carrier.standAt(s.Spot(217).position); // the middle of the pitch
        s.StandStill(6, 112);                  // free, nearer the bottom goal that team B attacks
        s.StandStill(7, 262);                  // free, behind the carrier
        s.H.Give(5);
        // Held, the carrier makes no run of its own: it stands where it got the ball.
        var dribbling = s.Enter<DribblingState>(5, AIStateType.Dribbling);

        s.Run(Config.AIHoldSeconds - 0.5f);
        Assert.False(dribbling.holdControl());
        s.Run(1f);
        Assert.True(dribbling.holdControl());
        s.Run(DribblingState.ActionDelay + 0.05f);
        Assert.Same(s.P(6), s.Ball.passTarget);
    }
}
