using Pelmor.Game.Match;
using Pelmor.Game.Shell;

namespace Pelmor.Game.Progress;

/// <summary>
/// A loaded state brought back inside what the game itself writes. The file is the player's to
/// edit, and a negative fan count, a level past what any fan count reaches or a team name of a
/// megabyte (which the menus would lay out every frame) must not reach the screens, the level
/// maths or an online rival.
/// </summary>
public static class SavedValueLimits
{
    /// <summary>The highest level the fan count can reach.</summary>
    public static int MaxLevel => LevelManager.LevelAndStarForFans(int.MaxValue).level;

    public static void apply(GameState s)
    {
        s.onlineWins = Math.Max(0, s.onlineWins);
        s.onlineGoals = Math.Max(0, s.onlineGoals);
        s.onlineMatchCount = Math.Max(0, s.onlineMatchCount);
        s.offlineWins = Math.Max(0, s.offlineWins);
        s.offlineGoals = Math.Max(0, s.offlineGoals);
        s.offlineMatchCount = Math.Max(0, s.offlineMatchCount);
        s.teamInfo ??= new TeamInfoData();
        apply(s.teamInfo);
    }

    public static void apply(TeamInfoData t)
    {
        var defaults = new TeamInfoData();
        t.fans = Math.Max(0, t.fans);
        var (fanLevel, _) = LevelManager.LevelAndStarForFans(t.fans);
        if (t.level < 1 || t.level > MaxLevel) t.level = fanLevel;
        t.star = Math.Clamp(t.star, 0, StarOfLevel(t.level));
        if (!Enum.IsDefined(t.speed)) t.speed = defaults.speed;
        t.teamName = Name(t.teamName, defaults.teamName);
        t.managerName = Name(t.managerName, defaults.managerName);
        t.stadName = Name(t.stadName, defaults.stadName);
    }

    /// <summary>The stars a level brings: one for every two levels past the fourth, rounded up.</summary>
    private static int StarOfLevel(int level) => level <= 4 ? 0 : (int)MathF.Ceiling((level - 4) * 0.5f);

    // The same cut and clean-up as the team screen's, so a name is never longer than it accepts.
    private static string Name(string? saved, string fallback)
    {
        var name = TeamNameRules.clean(saved);
        return TeamNameRules.isBlank(name) ? fallback : name;
    }
}
