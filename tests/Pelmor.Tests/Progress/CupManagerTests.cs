/*
 * Checks the three cup ladders through the CupManager singleton and the static save functions.
 * Each test opens a ProgressWorld, calls loadGameState to create or restore the cups and tie them
 * to the manager, and then picks an active cup before it reports results with updateCupState. The
 * rival index counts the rivals beaten and the winning count the cups won. ProgressWorld also
 * counts saves and collects log lines, so the tests can check both side effects.
 */
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Progress;

namespace Pelmor.Tests.Progress;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests need that because they share
/// the singleton and the static game state.
/// </summary>
[Collection(ProgressCollection.Name)]
public sealed class CupManagerTests
{
    private static CupManager Cups => CupManager.instance;

    [Fact]
    public void FirstStartCreatesThreeLaddersWithOnlyChampionsLocked()
    {
        using var w = new ProgressWorld();
        GameStateUtil.loadGameState();

        var states = w.State.cupStates;
        Assert.Equal([0, 1, 2], states.Select(c => c.cupId));
        Assert.Equal([CupManager.DomesticRungs, CupManager.InternationalRungs, CupManager.ChampionsRungs], states.Select(c => c.rivalLevels));
        Assert.Equal([10, 14, 16], states.Select(c => c.rivals.Count));
        Assert.Equal([false, false, true], states.Select(c => c.isLocked));
        Assert.All(states, c =>
        {
            Assert.Equal((0, 0), (c.rivalIndex, c.winningCount));
            Assert.Equal(c.rivalLevels, c.rivals.Select(r => r.AIlevel));
            // Counting the distinct team indexes shows that no team appears twice in one ladder.
            Assert.Equal(c.rivals.Count, c.rivals.Select(r => r.teamInfoIndex).Distinct().Count());
        });
        Assert.Equal(("DOMESTIC", "cups/dom_cup"), (Cups.domCupData.title, Cups.domCupData.cupImage));
        Assert.Equal(("CHAMPIONS", "cups/champ_cup"), (Cups.champCupData.title, Cups.champCupData.cupImage));
        // The manager has to hold the same object as the game state, not a copy. Otherwise results
        // would change the manager's cup and never reach the save.
        Assert.Same(states[1], Cups.interCupData.state);
    }

    [Fact]
    public void WinningTheWholeDomesticLadderWinsTheCupOnce()
    {
        using var w = new ProgressWorld();
        GameStateUtil.loadGameState();
        Cups.activeCupData = Cups.domCupData;
        var dom = Cups.domCupData.state;

        // Nine wins lead to index 9, the last of the ten rivals, and the cup is not won yet. The
        // tenth win moves the index to 10 and raises the winning count.
        for (var i = 0; i < 9; i++) Cups.updateCupState(true);
        Assert.Equal((9, 0), (dom.rivalIndex, dom.winningCount));

        Cups.updateCupState(true);
        Assert.Equal((10, 1), (dom.rivalIndex, dom.winningCount));
        Assert.True(Cups.champCupData.state.isLocked); // the domestic cup opens nothing else
        Assert.False(Cups.interCupData.state.isLocked);

        Cups.updateCupState(true); // a result after the win does not run past the ladder
        Assert.Equal((10, 1), (dom.rivalIndex, dom.winningCount));
        // Nine, one and one more results make 11 saves: the result that came after the win changed
        // nothing but was still saved.
        Assert.Equal(11, w.Saves);
        Assert.True(w.Lines.Contains("CupManager updateCupState isWinner: True"));
    }

    [Fact]
    public void RestartDrawsNewRivalsOfTheSameLevels()
    {
        using var w = new ProgressWorld();
        GameStateUtil.loadGameState();
        var dom = Cups.domCupData.state;
        // Puts the cup directly into its finished state instead of playing ten matches.
        dom.rivalIndex = 10;
        dom.winningCount = 1;
        var oldRivals = dom.rivals;

        Cups.restartCup(Cups.domCupData);

        // Restarting resets the position in the ladder but keeps the number of cups won.
        Assert.Equal((0, 1, false), (dom.rivalIndex, dom.winningCount, dom.isLocked));
        Assert.NotSame(oldRivals, dom.rivals);
        Assert.Equal(CupManager.DomesticRungs, dom.rivals.Select(r => r.AIlevel));
        Assert.Equal(1, w.Saves);
        Assert.True(w.Lines.Contains("CupManager restartCup title: DOMESTIC"));
    }

    [Fact]
    public void WinningTheInternationalCupUnlocksTheChampionsCup()
    {
        using var w = new ProgressWorld();
        GameStateUtil.loadGameState();
        Cups.activeCupData = Cups.interCupData;
        // Index 13 is the last of the 14 rivals, so a single win completes the cup.
        Cups.interCupData.state.rivalIndex = 13;

        Cups.updateCupState(true);

        Assert.Equal((14, 1), (Cups.interCupData.state.rivalIndex, Cups.interCupData.state.winningCount));
        Assert.False(Cups.champCupData.state.isLocked);
    }

    [Fact]
    public void LossKeepsTheRungAndSaves()
    {
        using var w = new ProgressWorld();
        GameStateUtil.loadGameState();
        Cups.activeCupData = Cups.champCupData;
        Cups.champCupData.state.rivalIndex = 4;

        Cups.updateCupState(false);

        Assert.Equal(4, Cups.champCupData.state.rivalIndex);
        Assert.Equal(1, w.Saves);
        Assert.True(w.Lines.Contains("CupManager updateCupState isWinner: False"));
    }

    [Fact]
    public void ResultWithoutActiveCupChangesNothing()
    {
        using var w = new ProgressWorld();
        GameStateUtil.loadGameState();
        // The state is changed in place, so a second reference would always compare equal. The
        // JSON text is a real snapshot.
        var before = GameStateJson.ToJson(w.State);

        Cups.updateCupState(true);

        Assert.Equal(before, GameStateJson.ToJson(w.State));
        Assert.Equal(0, w.Saves);
    }

    [Fact]
    public void LoadWithoutCupsCreatesThemAndKeepsTheRest()
    {
        using var w = new ProgressWorld();
        w.State.teamInfo.fans = 4321;
        GameStateUtil.saveGameState();
        // An empty state replaces the one in memory, so the 4321 fans can only come from the file.
        w.Owner.gameState = new GameState();

        Assert.True(GameStateUtil.loadGameState());

        Assert.Equal(4321, w.State.teamInfo.fans);
        Assert.Equal([10, 14, 16], w.State.cupStates.Select(c => c.rivals.Count));
    }

    [Fact]
    public void LoadRestoresStoredCupsAsTheyAreAndDropsUnknownOnes()
    {
        using var w = new ProgressWorld();
        // No cup has id 7, so loading has to drop this entry.
        var odd = new CupState { cupId = 7, rivals = [BotTeamFactory.createTeam(1, AILevelEnum.HARD)], rivalLevels = [AILevelEnum.HARD] };
        // Two rungs, unlocked and already won three times: this differs from a fresh champions
        // cup, which has 16 rungs and is locked, so a rebuilt ladder would be noticed.
        var champ = new CupState
        {
            cupId = 2, rivalIndex = 1, winningCount = 3, isLocked = false,
            rivals = [BotTeamFactory.createTeam(5, AILevelEnum.EASY), BotTeamFactory.createTeam(6, AILevelEnum.HARD)],
            rivalLevels = [AILevelEnum.EASY, AILevelEnum.HARD],
        };
        // Cups 0 and 1 are missing from the saved list, so loading has to create them and put all
        // three in order of id.
        w.State.cupStates = [odd, champ];
        GameStateUtil.saveGameState();
        w.Owner.gameState = new GameState();

        GameStateUtil.loadGameState();

        Assert.Equal([0, 1, 2], w.State.cupStates.Select(c => c.cupId));
        var restored = w.State.cupStates[2];
        Assert.Equal((1, 3, false), (restored.rivalIndex, restored.winningCount, restored.isLocked));
        Assert.Equal([(5, AILevelEnum.EASY), (6, AILevelEnum.HARD)], restored.rivals.Select(r => (r.teamInfoIndex, r.AIlevel)));
        Assert.Same(restored, Cups.champCupData.state);
    }

    [Fact]
    public void GoldenFileKeepsItsOpponentsAcrossLoads()
    {
        using var w = new ProgressWorld();
        // The copy must come before the load. File.Copy without the overwrite flag throws if a
        // save already exists at that path.
        File.Copy(ProgressWorld.FixturePath("golden_save.dat"), Config.GameSavePath);

        Assert.True(GameStateUtil.loadGameState());

        var dom = Cups.domCupData.state;
        // These are the opponents stored in the fixture, in ladder order. Drawing them anew would
        // give other teams or another order.
        Assert.Equal([3, 17, 8, 0, 12, 5, 19, 1, 14, 9], dom.rivals.Select(r => r.teamInfoIndex));
        Assert.Equal((10, 1), (dom.rivalIndex, dom.winningCount));
        // The first rival has index 3, so its team must match entry 3 of the roster.
        Assert.Equal(BotRoster.Create()[3].teamName, dom.rivals[0].teamInfo.teamName);
        Assert.True(Cups.champCupData.state.isLocked);
    }
}
