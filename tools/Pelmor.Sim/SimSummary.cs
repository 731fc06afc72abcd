/*
 * Folds the outcomes of a batch of simulated matches into one immutable result, which can then be
 * printed as a text table or serialized as indented JSON. The static factory does all the
 * arithmetic, tallying the same outcomes once from each side's viewpoint. Both renderings only
 * read the finished record, so the rounded figures agree between them. The JSON holds everything,
 * while the table leaves out some columns and cuts a long list of problem matches short.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pelmor.Game.AI;

namespace Pelmor.Sim;

/// <summary>The totals of a run for one side.</summary>
public sealed record SideSummary(
    string level, int wins, int draws, int losses, int goalsFor, int goalsAgainst,
    double passesPerMatch, double shotsPerMatch, double interceptionsPerMatch, double savesPerMatch, double clearancesPerMatch, double tacklesPerMatch);

/// <summary>A match reported as stuck or unfinished, with the seed that replays it.</summary>
public sealed record StuckMatch(int seed, bool ended, string score, List<string> reasons);

/// <summary>The whole run: what the table shows, and the same as JSON.</summary>
public sealed record SimSummary(
    string home, string away, int matches, int firstSeed, SideSummary homeSide, SideSummary awaySide,
    int decided, double homeWinShareOfDecided, int notEnded, List<StuckMatch> stuck, double seconds, int threads, List<string> scores,
    int frameRate = SimOptions.DefaultFrameRate)
{
    /// <summary>
    /// Keeps the decimal point a "." in the table whatever the machine's regional settings.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static SimSummary of(AILevelEnum home, AILevelEnum away, int firstSeed, MatchOutcome[] outcomes, double seconds, int threads, int frameRate = SimOptions.DefaultFrameRate)
    {
        var n = outcomes.Length;
        SideSummary Side(AILevelEnum level, bool isHome)
        {
            int w = 0, d = 0, l = 0, gf = 0, ga = 0;
            long passes = 0, shots = 0, inter = 0, saves = 0, clear = 0, tackles = 0;
            foreach (var o in outcomes)
            {
                var own = isHome ? o.homeGoals : o.awayGoals;
                var other = isHome ? o.awayGoals : o.homeGoals;
                var c = isHome ? o.home : o.away;
                // Matches that did not end are scored too, by the goals they had, so wins, draws
                // and losses add up to the number of outcomes.
                if (own > other) w++; else if (own == other) d++; else l++;
                gf += own;
                ga += other;
                passes += c.passes;
                shots += c.shots;
                inter += c.interceptions;
                saves += c.saves;
                clear += c.clearances;
                tackles += c.tackles;
            }
            // The cast avoids integer division: 7 passes over 3 matches give 2.33, not 2. An empty
            // run gives 0 instead of NaN.
            double Avg(long v) => n == 0 ? 0 : Math.Round((double)v / n, 2);
            return new SideSummary(level.ToString(), w, d, l, gf, ga, Avg(passes), Avg(shots), Avg(inter), Avg(saves), Avg(clear), Avg(tackles));
        }
        var h = Side(home, true);
        var a = Side(away, false);
        // One side's tally is enough, since a home loss is an away win.
        var decided = h.wins + h.losses;
        // Draws are left out of the divisor: 5 wins, 3 losses and 2 draws give 100 × 5 / 8 = 62.5.
        var share = decided == 0 ? 0 : Math.Round(100.0 * h.wins / decided, 1);
        // Holds both unfinished and stuck matches; the ended flag tells them apart later, and an
        // unfinished one gets its own reason ahead of any others.
        var stuck = outcomes
            .Where(o => !o.ended || o.isStuck)
            .Select(o => new StuckMatch(o.seed, o.ended, o.homeGoals + "-" + o.awayGoals, o.ended ? o.stuck : ["did not reach OVER", .. o.stuck]))
            .ToList();
        return new SimSummary(home.ToString(), away.ToString(), n, firstSeed, h, a, decided, share,
            outcomes.Count(o => !o.ended), stuck, Math.Round(seconds, 2), threads,
            // Home–away score of every match, in seed order: the run's fingerprint.
            outcomes.Select(o => o.homeGoals + "-" + o.awayGoals).ToList(), frameRate);
    }

    public string table()
    {
        var sb = new StringBuilder();
        // The last seed is computed, not read from the outcomes, so it relies on consecutive
        // seeds: 50 matches from seed 100 show 100..149.
        sb.AppendLine(string.Format(Inv, "home {0} against away {1}: {2} matches, seeds {3}..{4} ({5:0.0} s on {6} threads, {7} frames/s)",
            home, away, matches, firstSeed, firstSeed + matches - 1, seconds, threads, frameRate));
        sb.AppendLine();
        sb.AppendLine("side  level         W     D     L     GF     GA   passes   shots   intercepts   saves");
        // The column widths here must stay in step with the header text above.
        foreach (var (name, s) in new[] { ("home", homeSide), ("away", awaySide) })
            sb.AppendLine(string.Format(Inv, "{0,-5} {1,-10} {2,5} {3,5} {4,5} {5,6} {6,6} {7,8:0.00} {8,7:0.00} {9,12:0.00} {10,7:0.00}",
                name, s.level, s.wins, s.draws, s.losses, s.goalsFor, s.goalsAgainst, s.passesPerMatch, s.shotsPerMatch, s.interceptionsPerMatch, s.savesPerMatch));
        sb.AppendLine();
        sb.AppendLine(string.Format(Inv, "home won {0:0.0} % of the {1} decided matches", homeWinShareOfDecided, decided));
        sb.AppendLine("matches that did not end: " + notEnded);
        // Unfinished matches were counted on the line before, so they are excluded here, yet the
        // list below still shows them.
        var stuckOnly = stuck.Count(s => s.ended);
        sb.Append("stuck matches: " + stuckOnly);
        foreach (var s in stuck.Take(20))
            sb.Append("\n  seed " + s.seed + " (" + s.score + "): " + string.Join("; ", s.reasons));
        if (stuck.Count > 20) sb.Append("\n  … and " + (stuck.Count - 20) + " more in the JSON");
        return sb.ToString();
    }

    /// <summary>
    /// With no naming policy set, the record's parameter names become the JSON keys, so renaming
    /// one changes the output.
    /// </summary>
    public string json() => JsonSerializer.Serialize(this, JsonOptions);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };
}
