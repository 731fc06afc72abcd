using Pelmor.Game.AI;
using Pelmor.Sim;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>The match moves only on its fixed steps: how often the screen is drawn changes nothing in it.</summary>
[Collection(MatchCollection.Name)]
public class FrameRateTests
{
    [Fact]
    public void ASeedPlaysTheSameMatchesAtEveryFrameRate()
    {
        string Json(int frameRate)
        {
            var outcomes = SimRunner.run(AILevelEnum.HARD, AILevelEnum.NORMAL, matches: 3, seed: 21, threads: 3, frameRate: frameRate);
            // The wall time and the frame rate itself are the only fields allowed to differ.
            return (SimSummary.of(AILevelEnum.HARD, AILevelEnum.NORMAL, 21, outcomes, 0, 3) with { seconds = 0 }).json();
        }
        var at60 = Json(60);
        Assert.Contains("\"passesPerMatch\"", at60);
        foreach (var rate in new[] { 30, 120, 144 }) Assert.Equal(at60, Json(rate));
    }
}
