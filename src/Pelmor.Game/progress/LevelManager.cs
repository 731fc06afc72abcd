using System.Globalization;
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Progress;

/// <summary>
/// Fans, levels, stars and speed. Every finished match grants fans; fans alone decide the level,
/// the level decides the stars, and each new star makes the team's players faster. Fans only
/// grow, so none of these ever goes down.
/// </summary>
public sealed class LevelManager
{
    private static LevelManager? _instance;
    public static LevelManager instance => _instance ??= new LevelManager();

    /// <summary>Fans of the last finished match; granted again when the player shares the win.</summary>
    public int lastGainedFans;

    /// <summary>Goals beyond this many in one match earn nothing.</summary>
    public const int MaxPaidGoals = 5;

    /// <summary>Seconds between the level-up and the new-items alert.</summary>
    public const float NewItemsAlertDelay = 4f;

    private static GameState gameState => GameStateUtil.gameState;

    public void matchResultControl(bool isWinner, int goalCount, bool isOnline)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "LevelManager matchResultControl isWinner:{0}, goalCount:{1}, isOnline:{2} ", isWinner, goalCount, isOnline));
        var gained = Config.fansCountMatch;
        if (isWinner) gained += Config.fansCountWin;
        gained += Math.Clamp(goalCount, 0, MaxPaidGoals) * Config.fansCountGoal;
        lastGainedFans = gained;
        addFans(gained);
    }

    public void addFans(int fanCount)
    {
        var team = gameState.teamInfo;
        var oldLevel = team.level;
        var oldStar = team.star;
        var unlockedBefore = StoreManager.instance.getUnlockedItemCount();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "LevelManager calcFans fanCount:{0}, currentFans: {1}", fanCount, team.fans));

        // Fans never shrink, and a long career must not wrap around.
        team.fans = (int)Math.Min(int.MaxValue, (long)team.fans + Math.Max(0, fanCount));
        (team.level, team.star) = LevelAndStarForFans(team.fans);

        if (team.level > oldLevel)
        {
            if (StoreManager.instance.getUnlockedItemCount() > unlockedBefore)
                GameStateUtil.owner.startCoroutine(newItemsUnlockedCoru());
            levelUp(oldLevel);
        }
        if (team.star > oldStar) starUp(oldStar);
        GameStateUtil.saveGameState();
    }

    /// <summary>Levels 1–4 have fixed thresholds; from level 5 on every step is <c>fansRequiredLevel</c> fans.</summary>
    public static (int level, int star) LevelAndStarForFans(int fans)
    {
        var step = Config.fansRequiredLevel;
        if (step <= 0 || fans < step)
            return (fans >= 1000 ? 4 : fans >= 200 ? 3 : fans >= 1 ? 2 : 1, 0);
        var level = fans / step + 4;
        return (level, (int)MathF.Ceiling((level - 4) * 0.5f));
    }

    public int getRequiredFansForLevel(int level) => level switch
    {
        1 => 0,
        2 => 1,
        3 => 200,
        4 => 1000,
        _ => Config.fansRequiredLevel * (level - 4),
    };

    /// <summary>Progress towards the next level (x, not capped at 1) for the level bars; y is always 1.</summary>
    public Vector2 getLevelBarValue(int fans, int currLevel)
    {
        var a = getRequiredFansForLevel(currLevel);
        var b = getRequiredFansForLevel(currLevel + 1);
        var x = (float)(fans - a) / (b - a);
        if (!float.IsFinite(x) || x < 0) x = 0;
        return new Vector2(x, 1);
    }

    public void levelUp(int oldLevel)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "LevelManager levelUp {0} -> {1}", oldLevel, gameState.teamInfo.level));
        GameStateUtil.saveGameState();
    }

    public void starUp(int oldStar)
    {
        var star = gameState.teamInfo.star;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "LevelManager starUp {0} -> {1}", oldStar, star));
        speedUp(star switch
        {
            <= 1 => PlayerSpeed.playerSpeedNormal,
            2 => PlayerSpeed.playerSpeedHard,
            _ => PlayerSpeed.playerSpeedVeryHard,
        });
        GameStateUtil.saveGameState();
    }

    public void speedUp(PlayerSpeed newSpeed)
    {
        var team = gameState.teamInfo;
        Log.Debug("LevelManager speedUp " + team.speed + " -> " + newSpeed);
        team.speed = newSpeed;
        GameStateUtil.saveGameState();
    }

    /// <summary>Waits, then offers the team screen where the new jerseys and stadiums are.</summary>
    public IEnumerator<object?> newItemsUnlockedCoru()
    {
        yield return new WaitSeconds(NewItemsAlertDelay);
        GameStateUtil.owner.showNewItemsUnlockedAlert();
    }

    /// <summary>Debugging aid of the main screen: 36 won matches in a row.</summary>
    public void Test()
    {
        matchResultControl(true, 1, false);
        matchResultControl(true, 1, true);
        for (var i = 0; i < 34; i++) matchResultControl(true, 10, true);
    }

    /// <summary>Forgets the instance (a new run, tests).</summary>
    internal static void reset() => _instance = null;
}
