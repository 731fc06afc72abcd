using Pelmor.Game.AI;

namespace Pelmor.Game.Progress;

/// <summary>Saved progress of one cup: its ladder of bot rivals and how far the player has come.</summary>
[Serializable]
public sealed class CupState
{
    /// <summary>0 domestic, 1 international, 2 champions.</summary>
    public int cupId;
    /// <summary>Index of the next rival to beat; equals the rival count once the cup is won.</summary>
    public int rivalIndex;
    /// <summary>The ladder; only each bot's roster index and level are saved.</summary>
    public List<BotTeamData> rivals = [];
    /// <summary>Level of each rung, kept so a restart draws new rivals of the same levels.</summary>
    public List<AILevelEnum> rivalLevels = [];
    public bool isLocked;
    public int winningCount;
}
