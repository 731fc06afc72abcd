/*
 * Checks that an online match starts as a normal game although the progress says the tutorial is
 * unplayed: after two seconds the controller is idle, the rivals are active and the pitch is
 * enabled.
 */
using Pelmor.Game.Match;
using Pelmor.Game.Tutorial;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.Tutorial;

[Collection(MatchCollection.Name)]
public sealed class TutorialOnlineTests
{
    [Fact]
    public void AnOnlineMatchIsNeverTheLessonEvenBeforeTheTutorial()
    {
        var h = Harness.CreateOnline(host: true, progress: new MemoryMatchProgress { isTutorialPlayed = false });
        h.RunSeconds(2f);
        var controller = h.Screen.Node.GetComponentInChildren<TutorialController>()!;
        Assert.False(controller.isRunning);
        Assert.All(h.Match.getMyRival().players, p => Assert.True(p.Node.ActiveSelf));
        Assert.True(h.Screen.pitch.Enabled);
    }
}
