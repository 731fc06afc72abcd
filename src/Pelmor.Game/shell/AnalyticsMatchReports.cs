/*
 * Passes each IMatchAnalytics call straight to the AnalyticsManager method of the same name,
 * keeping no state and changing no argument except the two averages of an online match.
 */
using Pelmor.Game.Match;
using Pelmor.Game.Services;

namespace Pelmor.Game.Shell;

/// <summary>The match-end reports of a match, sent to the analytics events.</summary>
public sealed class AnalyticsMatchReports : IMatchAnalytics
{
    public void TrophyMatchEnds(int cupId, int myScore, int rivalScore) => AnalyticsManager.TrophyMatchEnds(cupId, myScore, rivalScore);

    public void BotVSMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore) =>
        AnalyticsManager.BotVSMatchEnds(myStar, rivalStar, myScore, rivalScore);

    /// <summary>
    /// The casts drop the fraction rather than round, so an average of 48.9 is reported as 48.
    /// </summary>
    public void OnlineMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore, bool completed, float averageRtt, float averagePing) =>
        AnalyticsManager.OnlineMatchEnds(myStar, rivalStar, myScore, rivalScore, completed, (int)averageRtt, (int)averagePing);

    public void MatchCheckDisagrees(int seq, int myScoreA, int myScoreB, int rivalScoreA, int rivalScoreB) =>
        AnalyticsManager.MatchCheckDisagrees(seq, myScoreA, myScoreB, rivalScoreA, rivalScoreB);
}
