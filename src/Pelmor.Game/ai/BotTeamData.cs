using Pelmor.Game.Match;

namespace Pelmor.Game.AI;

/// <summary>
/// One computer team: a roster entry and a level. Only those two are saved (in cup ladders); the
/// team record, with its random level and fans, and the AI settings are built on first use.
/// </summary>
[Serializable]
public sealed class BotTeamData
{
    public int teamInfoIndex;
    public AILevelEnum AIlevel;
    private TeamInfoData? _teamInfo;
    private AISettings? _aiSettings;

    public TeamInfoData teamInfo => _teamInfo ??= BotTeamFactory.createTeamInfo(teamInfoIndex, AIlevel);
    public AISettings aiSettings => _aiSettings ??= BotTeamFactory.createAISettings(AIlevel);
}
