using Pelmor.Game.AI;
using Pelmor.Sim;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>A match finds everything it needs in its own context: matches stepped in turn on one thread keep to themselves.</summary>
[Collection(MatchCollection.Name)]
public class InterleavedMatchTests
{
    [Fact]
    public void TwoMatchesSteppedInTurnOnOneThreadEqualTheTwoPlayedAlone()
    {
        var aloneFirst = SimRunner.playOne(31, AILevelEnum.HARD, AILevelEnum.EASY);
        var aloneSecond = SimRunner.playOne(32, AILevelEnum.NORMAL, AILevelEnum.VERY_HARD);

        var first = AIMatch.create(31, AILevelEnum.HARD, AILevelEnum.EASY);
        var second = AIMatch.create(32, AILevelEnum.NORMAL, AILevelEnum.VERY_HARD);
        while (!first.isOver || !second.isOver)
        {
            // A few frames of one, then of the other: the second was created last, so it is what
            // any per-thread "current" would point at.
            first.play(0.05f);
            second.play(0.03f);
        }

        Assert.Equal(Fingerprint(aloneFirst), Fingerprint(first.outcome(31)));
        Assert.Equal(Fingerprint(aloneSecond), Fingerprint(second.outcome(32)));
    }

    private static string Fingerprint(MatchOutcome o) =>
        string.Join(" ", o.ended, o.homeGoals, o.awayGoals, o.home.passes, o.away.passes, o.home.shots, o.away.shots, o.home.interceptions, o.away.interceptions);
}
