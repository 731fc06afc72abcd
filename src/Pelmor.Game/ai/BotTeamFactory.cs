using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Randomness;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.AI;

/// <summary>
/// Makes computer rivals: roster entries combined with a difficulty, turned into the team record a
/// match shows (speed, star, level, fans to fit the difficulty) and the AI settings of the side.
/// All randomness comes from the scene's <see cref="Rng"/>, so a seeded run repeats.
/// </summary>
public static class BotTeamFactory
{
    // Per thread: the factory draws from its scene's numbers, and headless scenes run side by side.
    [ThreadStatic] private static BotDB? _botDB;
    [ThreadStatic] private static Rng? _rngOfThread;

    public static BotDB? botDB { get => _botDB; private set => _botDB = value; }

    private static Rng _rng
    {
        get => _rngOfThread ??= new Rng(0);
        set => _rngOfThread = value;
    }

    /// <summary>Finds the roster in the scene and draws from the scene's random numbers.</summary>
    public static void init(Scene scene)
    {
        BotDB? found = null;
        foreach (var root in scene.Roots)
            if ((found = root.GetComponentInChildren<BotDB>()) != null) break;
        if (found == null) Log.Error("BotTeamFactory init:: no BotDB in the scene, using the built-in roster");
        init(found ?? new BotDB(), scene.Random);
    }

    public static void init(BotDB db, Rng rng)
    {
        botDB = db;
        _rng = rng;
    }

    private static List<BotInfo> Roster => (botDB ??= new BotDB()).botInfoList;

    /// <summary>One bot per level, in level order, each from a different roster entry.</summary>
    public static List<BotTeamData> createRandomTeams(IReadOnlyList<AILevelEnum> AILevels)
    {
        var roster = Roster;
        if (AILevels.Count > roster.Count)
            throw new InvalidOperationException("the bot roster holds " + roster.Count + " teams, a line-up asks for " + AILevels.Count);
        var indices = Enumerable.Range(0, roster.Count).ToList();
        Shuffle(indices);
        var teams = new List<BotTeamData>(AILevels.Count);
        for (var i = 0; i < AILevels.Count; i++) teams.Add(createTeam(indices[i], AILevels[i]));
        return teams;
    }

    /// <summary>
    /// A bot of a given level for a match started straight away (the host's --bot-level). The
    /// roster is the one the factory was given at start-up, else the built-in one.
    /// </summary>
    public static BotTeamData getBotTeam(Scene scene, AILevelEnum level)
    {
        if (botDB == null || _rngOfThread != scene.Random) init(botDB ?? new BotDB(), scene.Random);
        return createTeam(_rng.Range(0, Roster.Count), level);
    }

    public static BotTeamData createTeam(int teamInfoIndex, AILevelEnum AILevel) =>
        new() { teamInfoIndex = teamInfoIndex, AIlevel = AILevel };

    /// <summary>A quick-match rival. The upper bound leaves out the last roster entry, as it always has.</summary>
    public static BotTeamData getRandomBotTeam() =>
        createTeam(_rng.Range(0, Roster.Count - 1), getBotAIAgainstUser());

    /// <summary>A quick-match bot is never a beginner; it gets harder with the user's stars.</summary>
    public static AILevelEnum getBotAIAgainstUser() => GameStateUtil.gameState.teamInfo.star switch
    {
        0 => AILevelEnum.EASY,
        1 => AILevelEnum.NORMAL,
        2 => AILevelEnum.HARD,
        _ => AILevelEnum.VERY_HARD,
    };

    public static TeamInfoData createTeamInfo(int teamInfoIndex, AILevelEnum AILevel)
    {
        var bot = Roster[teamInfoIndex];
        var team = new TeamInfoData
        {
            managerName = ShortPersonName(bot.managerName),
            stadName = bot.stadName,
            teamName = bot.teamName,
            stadId = bot.stadId,
            jerseyId = bot.jerseyId,
            readyFormationName = "F_3_0_0",
            photoUrl = bot.photo,
        };
        // Random ranges here include both ends.
        switch (AILevel)
        {
            case AILevelEnum.BEGINNER:
                team.speed = PlayerSpeed.playerSpeedBeginner;
                team.star = 0;
                team.level = 1;
                break;
            case AILevelEnum.EASY:
                team.speed = PlayerSpeed.playerSpeedEasy;
                team.star = 0;
                team.level = _rng.Range(2, 5);
                break;
            case AILevelEnum.NORMAL:
                team.speed = PlayerSpeed.playerSpeedNormal;
                team.star = 1;
                team.level = _rng.Range(5, 7);
                break;
            case AILevelEnum.HARD:
                team.speed = PlayerSpeed.playerSpeedHard;
                team.star = 2;
                team.level = _rng.Range(7, 9);
                break;
            default:
                // Around the user's own level; never below level 1, where stars and fans would go negative.
                var level = Math.Max(1, GameStateUtil.gameState.teamInfo.level + _rng.Range(-3, 4));
                team.speed = PlayerSpeed.playerSpeedVeryHard;
                team.level = level;
                team.star = (int)Math.Ceiling(level / 3.0) - 1;
                break;
        }
        team.fans = (int)(_rng.Value * team.level * 1000);
        return team;
    }

    /// <summary>The weight ranges are the same at every level; difficulty acts through the level and the speed.</summary>
    public static AISettings createAISettings(AILevelEnum AIlevel) => new()
    {
        seingGoalMult = _rng.Range(Config.AISeingGoalMin, Config.AISeingGoalMax),
        safeAroundMult = _rng.Range(Config.AISafeAroundMin, Config.AISafeAroundMax),
        goalDistMult = _rng.Range(Config.AIGoalDistMin, Config.AIGoalDistMax),
        level = AIlevel,
    };

    // Fisher–Yates on the scene's numbers, so a seeded run draws the same ladders.
    private static void Shuffle(List<int> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = _rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    // "Mehmet Ali Demir" → "Mehmet A. D. ": first name, then each further initial.
    /// <summary>
    /// "Deniz Karaca" → "Deniz K. ", "Mehmet Ali Demir" → "Mehmet A. D. ": the first name and an
    /// initial for each further name, one blank between them (never two, as the lobby would show).
    /// </summary>
    private static string ShortPersonName(string name)
    {
        var parts = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length <= 1) return name;
        var result = new System.Text.StringBuilder(parts[0]);
        for (var i = 1; i < parts.Length; i++) result.Append(' ').Append(parts[i][0]).Append('.');
        return result.Append(' ').ToString();
    }
}
