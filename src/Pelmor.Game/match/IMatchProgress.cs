namespace Pelmor.Game.Match;

/// <summary>
/// What a match reads from and hands to the player's saved progress: the own team record, the
/// tutorial flag, the match counters, the active cup, and the fans and levels earned at the end.
/// The progress layer implements it; <see cref="MatchProgress.current"/> is the one in use.
/// </summary>
public interface IMatchProgress
{
    /// <summary>The user's own team record of the saved game state.</summary>
    TeamInfoData myTeamInfo { get; }
    /// <summary>The guided first match has been completed; the tutorial sets it, the settings clear it.</summary>
    bool isTutorialPlayed { get; set; }
    /// <summary>Online and offline matches played, in all.</summary>
    int playedMatchCount { get; }
    /// <summary>Id of the cup being played, or null outside a cup match.</summary>
    int? activeCupId { get; }
    /// <summary>The active cup's last rival has just been beaten.</summary>
    bool isActiveCupWon { get; }
    /// <summary>Advances the active cup with the result.</summary>
    void updateCupState(bool isWinner);
    /// <summary>Grants the fans of a finished match (and with them level, star and speed).</summary>
    void matchResultControl(bool isWinner, int goalCount, bool isOnline);
    /// <summary>Adds the match to the online or offline counters.</summary>
    void addMatchCounters(bool isWinner, bool isOnline, int goalCount);
    void saveGameState();
}

/// <summary>The analytics events a finished match reports.</summary>
public interface IMatchAnalytics
{
    void TrophyMatchEnds(int cupId, int myScore, int rivalScore);
    void BotVSMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore);
    void OnlineMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore, bool completed, float averageRtt, float averagePing);
    /// <summary>The two devices of an online match disagree on a check (scores as each device has them).</summary>
    void MatchCheckDisagrees(int seq, int myScoreA, int myScoreB, int rivalScoreA, int rivalScoreB) { }
}

/// <summary>Where the match finds the progress and analytics it reports to; wired at start-up.</summary>
public static class MatchProgress
{
    // Per thread, as the match that reads them: headless matches (the simulator) run side by side.
    [ThreadStatic] private static IMatchProgress? _current;
    [ThreadStatic] private static IMatchAnalytics? _analytics;

    public static IMatchProgress current { get => _current ??= new MemoryMatchProgress(); set => _current = value; }
    public static IMatchAnalytics analytics { get => _analytics ??= new SilentMatchAnalytics(); set => _analytics = value; }
}

/// <summary>
/// Progress kept in memory only: a fresh team record, tutorial counted as played, no cup. Serves
/// until the saved game state is wired in, and in tests.
/// </summary>
public sealed class MemoryMatchProgress : IMatchProgress
{
    public TeamInfoData myTeamInfo { get; set; } = new();
    public bool isTutorialPlayed { get; set; } = true;
    public int onlineWins, onlineGoals, onlineMatchCount, offlineWins, offlineGoals, offlineMatchCount;
    public int saveCount { get; private set; }
    public int? activeCupId { get; set; }
    public bool isActiveCupWon { get; set; }
    public List<bool> cupResults { get; } = new();
    public List<(bool isWinner, int goalCount, bool isOnline)> fanGrants { get; } = new();

    public int playedMatchCount => onlineMatchCount + offlineMatchCount;

    public void updateCupState(bool isWinner) => cupResults.Add(isWinner);

    public void matchResultControl(bool isWinner, int goalCount, bool isOnline) => fanGrants.Add((isWinner, goalCount, isOnline));

    public void addMatchCounters(bool isWinner, bool isOnline, int goalCount)
    {
        if (isOnline)
        {
            onlineMatchCount++;
            onlineGoals += goalCount;
            if (isWinner) onlineWins++;
        }
        else
        {
            offlineMatchCount++;
            offlineGoals += goalCount;
            if (isWinner) offlineWins++;
        }
    }

    public void saveGameState() => saveCount++;
}

public sealed class SilentMatchAnalytics : IMatchAnalytics
{
    public void TrophyMatchEnds(int cupId, int myScore, int rivalScore) { }
    public void BotVSMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore) { }
    public void OnlineMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore, bool completed, float averageRtt, float averagePing) { }
}
