using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.AI.PlayerStates;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>
/// What a carrier of NORMAL and up weighs on top of the spot score. Team B's carrier (5) attacks the
/// bottom goal (spots 5–9); team A's players are the rivals.
/// </summary>
[Collection(MatchCollection.Name)]
public class CarrierJudgementTests
{
    [Fact]
    public void APassLaneRivalsWouldReachWithALaterBallIsRiskierTheNearerTheyStand()
    {
        var s = new AIScene();
        s.HoldAllBut();
        s.StandStill(5, 217);
        var from = s.Spot(217);
        var to = s.Spot(157); // four rows nearer the goal, straight down the column
        var middle = (from.position + to.position) / 2;
        const float delay = 0.25f;
        float RiskWithRivalAt(float offset)
        {
            s.StandStill(2, middle + new Vector2(offset, 0));
            // The base test clears every one of these passes.
            Assert.Null(s.Pitch.getRivalIntersect(s.P(5).team, from, to, Config.ballPassSpeed, delay));
            return CarrierJudgement.passRisk(s.Pitch, s.P(5).team, from, to, delay);
        }

        var far = RiskWithRivalAt(400f);
        var mid = RiskWithRivalAt(185f);
        var near = RiskWithRivalAt(145f);
        Assert.Equal(0f, far);
        Assert.InRange(near, 0.01f, 1f);
        Assert.True(near >= mid && mid >= far, near + " / " + mid + " / " + far);
        Assert.True(near > far);
    }

    [Fact]
    public void AShootingSpotScoresOnlyWithinTheQuickShotsReachAndMoreTheMoreOfTheGoalItSees()
    {
        var s = new AIScene();
        s.HoldAllBut();
        s.StandStill(5, 217);
        var carrier = s.P(5);
        var open = CarrierJudgement.shotSpotScore(s.Pitch, carrier, s.Spot(97)); // row 6: 390 from the goal's middle
        Assert.Equal(CarrierJudgement.ShotSpotWeight + CarrierJudgement.GoalViewWeight, open, 3);
        Assert.Equal(0f, CarrierJudgement.shotSpotScore(s.Pitch, carrier, s.Spot(127))); // row 8: beyond the reach

        s.StandStill(1, 66); // in the way of the goal's left part, outside the penalty area
        var partly = CarrierJudgement.shotSpotScore(s.Pitch, carrier, s.Spot(97));
        Assert.InRange(partly, CarrierJudgement.ShotSpotWeight, open - 0.01f);
    }

    [Fact]
    public void TheReceiverHasRoomWhenItReachesTheSpotBeforeEveryRival()
    {
        var s = new AIScene();
        s.HoldAllBut();
        s.StandStill(6, 157);
        s.StandStill(1, 97);
        var spot = s.Spot(142);
        Assert.True(CarrierJudgement.receiverRoom(s.P(6), spot) > 0);
        Assert.True(CarrierJudgement.receiverRoom(s.P(6), s.Spot(112)) < 0);
    }

    [Theory]
    [InlineData(AILevelEnum.BEGINNER, false)]
    [InlineData(AILevelEnum.EASY, false)]
    [InlineData(AILevelEnum.NORMAL, true)]
    [InlineData(AILevelEnum.VERY_HARD, true)]
    public void OnlyNormalAndUpWeighTheJudgementAndHigherLevelsWeighItMore(AILevelEnum level, bool weighs)
    {
        Assert.Equal(weighs, CarrierJudgement.levelWeight(level) > 0);
        if (level > AILevelEnum.NORMAL) Assert.True(CarrierJudgement.levelWeight(level) > CarrierJudgement.levelWeight(level - 1));
    }
}
