/*
 * Builds one markdown table from a list of match summaries, with a row for each in the order
 * given. A summary tells its sides apart as home and away, so each row first finds which level is
 * higher and then reads wins, goals and the rest from that side.
 */
using System.Globalization;
using System.Text;

namespace Pelmor.Sim;

/// <summary>The ladder as a markdown table, each row from the higher level's side.</summary>
public static class LadderTable
{
    public static string markdown(IReadOnlyList<SimSummary> rungs)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| higher level | lower level | higher plays | matches | W | D | L | higher won, of decided | goals higher–lower | passes higher / lower | shots higher / lower | interceptions higher / lower | saves higher / lower | not ended | stuck |");
        sb.AppendLine("|---|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var s in rungs)
        {
            // The order of the enum's values decides which level is higher; a name the enum does
            // not know makes the parse throw.
            var homeIsHigher = Enum.Parse<Game.AI.AILevelEnum>(s.home) > Enum.Parse<Game.AI.AILevelEnum>(s.away);
            var (hi, lo) = homeIsHigher ? (s.homeSide, s.awaySide) : (s.awaySide, s.homeSide);
            // Draws are left out of the share: 6 wins, 3 draws and 2 losses give 6 of 8, or 75.0
            // %. With nothing decided it shows 0, where the division would give NaN.
            var decided = hi.wins + hi.losses;
            var share = decided == 0 ? 0 : 100.0 * hi.wins / decided;
            sb.AppendLine(string.Format(inv,
                "| {0} | {1} | {2} | {3} | {4} | {5} | {6} | {7:0.0} % | {8}–{9} | {10:0.0} / {11:0.0} | {12:0.0} / {13:0.0} | {14:0.0} / {15:0.0} | {16:0.0} / {17:0.0} | {18} | {19} |",
                hi.level, lo.level, homeIsHigher ? "home (team A)" : "away (team B)", s.matches, hi.wins, hi.draws, hi.losses, share,
                hi.goalsFor, hi.goalsAgainst, hi.passesPerMatch, lo.passesPerMatch, hi.shotsPerMatch, lo.shotsPerMatch,
                hi.interceptionsPerMatch, lo.interceptionsPerMatch, hi.savesPerMatch, lo.savesPerMatch, s.notEnded, s.stuck.Count(x => x.ended)));
        }
        return sb.ToString();
    }
}
