using Pelmor.Game.AI;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Sim;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>A match played without a screen builds nothing that draws or takes a touch, and is still the whole match.</summary>
[Collection(MatchCollection.Name)]
public class HeadlessMatchTests
{
    [Fact]
    public void ASimulatedMatchBuildsNoUiNodeFromKickOffToTheEnd()
    {
        var sim = AIMatch.create(5, AILevelEnum.HARD, AILevelEnum.NORMAL);
        var scene = sim.host.Scene;
        // Spot markers, pulses and labels are made on demand during play: look again at the end.
        Assert.Empty(UiComponents(scene));
        Assert.True(sim.playToEnd());
        Assert.Empty(UiComponents(scene));

        // The field is small: the match, its teams and players, the pitch with its regions, the ball and two nets.
        var nodes = 0;
        Visit(scene, _ => nodes++);
        Assert.InRange(nodes, 1, 40);

        // Goals come from the ball rolling into a net, so the nets work without a screen too.
        var outcome = sim.outcome(5);
        Assert.True(outcome.homeGoals + outcome.awayGoals > 0, "no goal in a whole match");
        scene.DestroyAll();
    }

    private static List<string> UiComponents(Scene scene)
    {
        var found = new List<string>();
        Visit(scene, n =>
        {
            foreach (var c in n.Components)
                if (c.GetType().Namespace == "Pelmor.Platform.UI" || c is BaseScreen) found.Add(n.Name + ": " + c.GetType().Name);
        });
        return found;
    }

    private static void Visit(Scene scene, Action<Node> visit)
    {
        void Walk(Node n)
        {
            visit(n);
            foreach (var child in n.Children) Walk(child);
        }
        foreach (var root in scene.Roots) Walk(root);
    }
}
