using Pelmor.Game.AI;
using Pelmor.Platform.Logging;

namespace Pelmor.Game.Progress;

/// <summary>
/// The three cups: fixed ladders of computer rivals that the player beats one by one. Restores or
/// creates their states after every load, advances the active cup after a cup match and restarts
/// a won cup. Winning the domestic cup unlocks the international one, which unlocks the champions.
/// </summary>
public sealed class CupManager
{
    public const int DomesticCupId = 0;
    public const int InternationalCupId = 1;
    public const int ChampionsCupId = 2;

    public static readonly IReadOnlyList<AILevelEnum> DomesticRungs = Rungs((7, AILevelEnum.EASY), (3, AILevelEnum.NORMAL));
    public static readonly IReadOnlyList<AILevelEnum> InternationalRungs =
        Rungs((8, AILevelEnum.NORMAL), (5, AILevelEnum.HARD), (1, AILevelEnum.VERY_HARD));
    public static readonly IReadOnlyList<AILevelEnum> ChampionsRungs = Rungs((10, AILevelEnum.HARD), (6, AILevelEnum.VERY_HARD));

    private static CupManager? _instance;
    public static CupManager instance => _instance ??= new CupManager();

    public CupData domCupData = new();
    public CupData interCupData = new();
    public CupData champCupData = new();

    /// <summary>The cup being played; set by the cup selection, cleared by the main and lobby screens.</summary>
    public CupData? activeCupData;

    public void loadOrCreateCups()
    {
        Log.Debug("CupManager loadOrCreateCups");
        domCupData = LoadOrCreate(DomesticCupId, "DOMESTIC", "cups/dom_cup", DomesticRungs, lockedAtCreation: false);
        interCupData = LoadOrCreate(InternationalCupId, "INTERNATIONAL", "cups/inter_cup", InternationalRungs, lockedAtCreation: false);
        champCupData = LoadOrCreate(ChampionsCupId, "CHAMPIONS", "cups/champ_cup", ChampionsRungs, lockedAtCreation: true);
        GameStateUtil.gameState.cupStates = [domCupData.state, interCupData.state, champCupData.state];
    }

    private CupData LoadOrCreate(int id, string title, string image, IReadOnlyList<AILevelEnum> rungs, bool lockedAtCreation)
    {
        var cup = new CupData { id = id, title = title, cupImage = image };
        var stored = getCupStateById(id);
        if (stored != null)
        {
            // A restored ladder is used as stored, even if this build's ladder differs.
            cup.state = stored;
            return cup;
        }
        createCupState(cup, [.. rungs]);
        if (lockedAtCreation) cup.state.isLocked = true;
        return cup;
    }

    public CupState? getCupStateById(int id)
    {
        foreach (var state in GameStateUtil.gameState.cupStates)
            if (state != null && state.cupId == id) return state;
        return null;
    }

    public void createCupState(CupData cupData, List<AILevelEnum> rivalLevels)
    {
        Log.Debug("CupManager createCupState title: " + cupData.title);
        cupData.state = new CupState
        {
            cupId = cupData.id,
            rivalLevels = rivalLevels,
            rivals = BotTeamFactory.createRandomTeams(rivalLevels),
            rivalIndex = 0,
            isLocked = false,
            winningCount = 0,
        };
    }

    /// <summary>The result of a cup match. A loss keeps the ladder where it is; the state is saved either way.</summary>
    public void updateCupState(bool isWinner)
    {
        var cup = activeCupData;
        if (cup == null) return;
        Log.Debug("CupManager updateCupState isWinner: " + (isWinner ? "True" : "False"));
        var state = cup.state;
        // A won cup waits at the end of its ladder until the cup screen restarts it.
        if (isWinner && state.rivalIndex < state.rivals.Count)
        {
            state.rivalIndex++;
            if (state.rivalIndex == state.rivals.Count)
            {
                state.winningCount++;
                if (cup.id == DomesticCupId) interCupData.state.isLocked = false;
                else if (cup.id == InternationalCupId) champCupData.state.isLocked = false;
            }
        }
        GameStateUtil.saveGameState();
    }

    /// <summary>Starts a won cup again from its first rung, against newly drawn rivals of the same levels.</summary>
    public void restartCup(CupData cupData)
    {
        Log.Debug("CupManager restartCup title: " + cupData.title);
        cupData.state.rivalIndex = 0;
        cupData.state.rivals = BotTeamFactory.createRandomTeams(cupData.state.rivalLevels);
        GameStateUtil.saveGameState();
    }

    private static AILevelEnum[] Rungs(params (int count, AILevelEnum level)[] runs) =>
        runs.SelectMany(r => Enumerable.Repeat(r.level, r.count)).ToArray();

    /// <summary>Forgets the instance (a new run, tests).</summary>
    internal static void reset() => _instance = null;
}
