using Pelmor.Platform.Logging;

namespace Pelmor.Game.Match;

/// <summary>
/// The checks of an online match: this device's own, made at each goal and at the end, and the
/// rival's as they arrive. A pair with the same number is compared as soon as both are there;
/// a disagreement is logged and reported.
/// </summary>
public sealed class MatchAgreement
{
    private readonly List<MatchCheck> _own = new();
    private readonly List<MatchCheck> _rival = new();

    public int agreements { get; private set; }
    public int disagreements { get; private set; }
    public IReadOnlyList<MatchCheck> own => _own;

    /// <summary>This device's next check; the caller sends it.</summary>
    internal MatchCheck next(Match match, int step) =>
        Add(_own, _rival, MatchCheck.of((byte)_own.Count, match.teamAScore, match.teamBScore, match.state == MatchStateEnum.OVER, step), match, mine: true);

    internal void received(Match match, MatchCheck check) => Add(_rival, _own, check, match, mine: false);

    private MatchCheck Add(List<MatchCheck> into, List<MatchCheck> other, MatchCheck check, Match match, bool mine)
    {
        into.Add(check);
        var i = other.FindIndex(c => c.seq == check.seq);
        if (i >= 0) Compare(mine ? check : other[i], mine ? other[i] : check, match);
        return check;
    }

    private void Compare(MatchCheck mine, MatchCheck rival, Match match)
    {
        if (mine.agreesWith(rival))
        {
            agreements++;
            Log.Debug("Match check agrees: " + mine);
            return;
        }
        disagreements++;
        Log.Warning("Match check disagrees: mine " + mine + ", rival's " + rival);
        match.context.analytics.MatchCheckDisagrees(mine.seq, mine.scoreA, mine.scoreB, rival.scoreA, rival.scoreB);
    }
}
