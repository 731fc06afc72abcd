using Pelmor.Game.AI;
using Pelmor.Sim;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>The match moves only on its fixed steps: how often the screen is drawn changes nothing in it.</summary>
[Collection(MatchCollection.Name)]
public class FrameRateTests
{
    // Seed 41 of EASY against VERY_HARD has a carrier held past the hold limit, whose release once
    // fell on a step that depended on the frame rate.
    [Theory]
    [InlineData(AILevelEnum.HARD, AILevelEnum.NORMAL, 21)]
    [InlineData(AILevelEnum.EASY, AILevelEnum.VERY_HARD, 41)]
    public void ASeedPlaysTheSameMatchesAtEveryFrameRate(AILevelEnum home, AILevelEnum away, int seed)
    {
        string Json(int frameRate)
        {
            var outcomes = SimRunner.run(home, away, matches: 3, seed: seed, threads: 3, frameRate: frameRate);
            // The wall time and the frame rate itself are the only fields allowed to differ.
            return (SimSummary.of(home, away, seed, outcomes, 0, 3) with { seconds = 0 }).json();
        }
        var at60 = Json(60);
        Assert.Contains("\"passesPerMatch\"", at60);
        foreach (var rate in new[] { 30, 50, 120, 144 }) Assert.Equal(at60, Json(rate));
    }
}
