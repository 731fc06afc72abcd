using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Shell;

/// <summary>
/// Starts an offline match straight away, without the menus: the user's team against a computer
/// team of a chosen level.
/// </summary>
public static class MatchBoot
{
    /// <summary>Prepares the scene's shell and session and sets the match up at once.</summary>
    public static Match.Match startOfflineMatch(Scene scene, AILevelEnum rivalLevel) =>
        startOfflineMatch(scene, rivalTeamInfo(rivalLevel), rivalAISettings(rivalLevel));

    /// <summary>As above, against a given rival (a bot team of the roster).</summary>
    public static Match.Match startOfflineMatch(Scene scene, TeamInfoData rivalInfo, AISettings rivalAI)
    {
        GameColors.init();
        if (ScreenManager.instance == null || ScreenManager.instance.Scene != scene) ScreenManager.init(scene);
        var net = NetManager.instance != null && NetManager.instance.Scene == scene ? NetManager.instance : NetManager.Create(scene);
        net.StartLocalServer();
        return net.readyMatch(rivalInfo, rivalAI, 0f);
    }

    /// <summary>The computer rival's team record: its speed grade follows its level.</summary>
    public static TeamInfoData rivalTeamInfo(AILevelEnum level) => new()
    {
        teamName = "Pelmor Rovers",
        managerName = "Coach",
        stadName = "Rovers Park",
        readyFormationName = "F_1_1_1",
        level = 1 + (int)level * 4,
        star = (int)level,
        jerseyId = 1,
        speed = (PlayerSpeed)(int)level,
    };

    /// <summary>The computer rival's AI record, its weights in the middle of the bot ranges.</summary>
    public static AISettings rivalAISettings(AILevelEnum level) => new()
    {
        level = level,
        seingGoalMult = (Config.AISeingGoalMin + Config.AISeingGoalMax) / 2,
        goalDistMult = (Config.AIGoalDistMin + Config.AIGoalDistMax) / 2,
        safeAroundMult = (Config.AISafeAroundMin + Config.AISafeAroundMax) / 2,
    };

    /// <summary>Reads a level name ("BEGINNER" … "VERY_HARD"); NORMAL when absent or unknown.</summary>
    public static AILevelEnum parseLevel(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return AILevelEnum.NORMAL;
        if (Enum.TryParse<AILevelEnum>(name.Trim(), true, out var level) && Enum.IsDefined(level)) return level;
        Log.Warning("MatchBoot:: unknown level " + name + ", playing NORMAL");
        return AILevelEnum.NORMAL;
    }
}
