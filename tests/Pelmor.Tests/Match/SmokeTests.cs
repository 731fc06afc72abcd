/*
 * Runs a match without any input until it is over, then checks the clock reads zero.
 */
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

[Collection(MatchCollection.Name)]
public class SmokeTests
{
    [Fact]
    public void AMatchRunsToTheEnd()
    {
        var h = Harness.Create();
        h.RunUntil(() => h.Match.state == MatchStateEnum.OVER, 400f);
        Assert.Equal(0f, h.Match.remainingTime);
    }
}
