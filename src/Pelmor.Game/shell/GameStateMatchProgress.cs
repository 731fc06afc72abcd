/*
 * Lets a match read and update the saved progress without holding any of it: the getters go to the
 * current game state or the active cup at the moment of the call. Results are forwarded to the cup
 * and level managers, and the counters change in memory only, so saveGameState has to follow for
 * them to be kept.
 */
using Pelmor.Game.Match;
using Pelmor.Game.Progress;

namespace Pelmor.Game.Shell;

/// <summary>A match's view of the saved progress: the live game state, the cups and the level manager.</summary>
public sealed class GameStateMatchProgress : IMatchProgress
{
    private static GameState state => GameStateUtil.gameState;

    public TeamInfoData myTeamInfo => state.teamInfo;
    public bool isTutorialPlayed
    {
        get => state.isTutorialPlayed;
        set => state.isTutorialPlayed = value;
    }
    public int playedMatchCount => state.onlineMatchCount + state.offlineMatchCount;
    public int? activeCupId => CupManager.instance.activeCupData?.id;

    public bool isActiveCupWon
    {
        get
        {
            var cup = CupManager.instance.activeCupData;
            // The cup is won once rivalIndex has moved past the last rival: with 4 rivals, index 4
            // is a win and 3 is not. The count check keeps an empty rival list, where 0 equals 0,
            // from passing as won.
            return cup != null && cup.state.rivals.Count > 0 && cup.state.rivalIndex == cup.state.rivals.Count;
        }
    }

    public void updateCupState(bool isWinner) => CupManager.instance.updateCupState(isWinner);

    public void matchResultControl(bool isWinner, int goalCount, bool isOnline) =>
        LevelManager.instance.matchResultControl(isWinner, goalCount, isOnline);

    public void addMatchCounters(bool isWinner, bool isOnline, int goalCount)
    {
        var s = state;
        if (isOnline)
        {
            s.onlineMatchCount++;
            s.onlineGoals += goalCount;
            if (isWinner) s.onlineWins++;
        }
        else
        {
            s.offlineMatchCount++;
            s.offlineGoals += goalCount;
            if (isWinner) s.offlineWins++;
        }
    }

    public void saveGameState() => GameStateUtil.saveGameState();
}
