using System.Globalization;
using System.Text;

namespace Pelmor.Sim;

/// <summary>The ladder as a markdown table: each level against the level below.</summary>
public static class LadderTable
{
    public static string markdown(IReadOnlyList<SimSummary> rungs)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("| home (higher) | away (lower) | matches | home W | D | home L | decided won by home | goals home–away | passes home / away | shots home / away | interceptions home / away | not ended | stuck |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var s in rungs)
        {
            var h = s.homeSide;
            var a = s.awaySide;
            sb.AppendLine(string.Format(inv,
                "| {0} | {1} | {2} | {3} | {4} | {5} | {6:0.0} % | {7}–{8} | {9:0.0} / {10:0.0} | {11:0.0} / {12:0.0} | {13:0.0} / {14:0.0} | {15} | {16} |",
                s.home, s.away, s.matches, h.wins, h.draws, h.losses, s.homeWinShareOfDecided, h.goalsFor, h.goalsAgainst,
                h.passesPerMatch, a.passesPerMatch, h.shotsPerMatch, a.shotsPerMatch, h.interceptionsPerMatch, a.interceptionsPerMatch,
                s.notEnded, s.stuck.Count(x => x.ended)));
        }
        return sb.ToString();
    }
}
