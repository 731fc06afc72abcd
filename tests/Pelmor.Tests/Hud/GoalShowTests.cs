using System.Numerics;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.Hud;

/// <summary>What a goal shows: the shaking net, the scorer's name and the confetti.</summary>
[Collection(MatchCollection.Name)]
public class GoalShowTests
{
    [Fact]
    public void AGoalShakesTheNetItWentIntoAndNamesTheScorer()
    {
        var h = Harness.Create();
        h.SilenceBoth();
        h.ClearAway(h.Match.getMyRival());
        h.Place(3, 337);
        h.Give(3);
        h.Shoot(1900);
        h.RunUntil(() => h.Match.state == MatchStateEnum.GOAL, 2f);
        h.RunSeconds(0.1f);

        // Only the picture shakes; the goal with its net colliders stays as it is.
        Assert.NotEqual(Vector2.One, Frame(h.Screen.goalPostTop).LocalScale);
        Assert.Equal(Vector2.One, Frame(h.Screen.goalPostBottom).LocalScale);
        Assert.Equal(Vector2.One, h.Screen.goalPostTop.LocalScale);
        var counter = h.Screen.readyCounterPanel;
        Assert.Equal(h.Match.getMyTeam().info.teamName, counter.scorerTxt!.Value);
        Assert.Contains(counter.confetti!.Node.Children.ToList(), piece => piece.ActiveSelf);

        h.RunSeconds(MatchScreen.NetRippleSeconds + 0.1f);
        Assert.Equal(Vector2.One, Frame(h.Screen.goalPostTop).LocalScale);
    }

    private static Pelmor.Platform.Scene.Node Frame(Pelmor.Platform.Scene.Node goal) => goal.Find(MatchScreen.GoalFrameName)!;
}
