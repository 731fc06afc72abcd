/*
 * Plays the cup the way a player does: a cup is picked in the selection popup, the ladder slides
 * to the rival to play, a match is prepared, and its result leads back to the ladder. MenuWorld
 * supplies the running app and moves its clock, so the waits below are positions on the ladder's
 * timeline. Progress lives in CupManager.instance and the prepared match in NetManager.instance;
 * tests read both and sometimes set cup state directly. PickCup has to come first, because Rung
 * and FinishMatch depend on the active cup.
 */
using Pelmor.Game.Hud;
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Tests.Shell;

namespace Pelmor.Tests.Screens;

[Collection(ShellCollection.Name)]
public sealed class CupScreenTests
{
    // The first match of a fresh install is the lesson; these players are past it.
    private static MenuWorld CupWorld() => new MenuWorld(save: s => s.isTutorialPlayed = true).Start();

    private static CupSelectionPopup Selection(MenuWorld world) => world.Open<CupSelectionPopup>(PopupPath.CupSelection);

    /// <summary>Picks a cup in the selection, as the player does, and returns the cup screen the moment it shows.</summary>
    private static CupScreen PickCup(MenuWorld world, Func<CupSelectionPopup, Pelmor.Platform.UI.Button> button)
    {
        // Selection settles the popup first, but the click runs just one frame. Settling again
        // here would use up a second of the ladder's opening wait and spoil the timings the tests
        // measure from this point.
        var popup = Selection(world);
        world.Click(button(popup));
        return world.Current<CupScreen>();
    }

    private static CupRivalEntry Rung(CupScreen screen, int rival)
    {
        // The list runs from the final opponent down, so the index is mirrored: with ten rivals,
        // rival 9 is item 0 and rival 0 is item 9. Needs an active cup.
        var n = CupManager.instance.activeCupData!.state.rivals.Count;
        return screen.rivalList.getItemByIndex(n - 1 - rival)!.GetComponent<CupRivalEntry>()!;
    }

    private static float ListY(CupScreen screen) => screen.rivalList.Node.LocalPosition.Y;

    /// <summary>The rival of the match being set up, once the match has its teams.</summary>
    private static string PreparedRival(MenuWorld world)
    {
        // The match object can exist before its matchScreen does, so the wait is for the latter;
        // the assertion fails if the limit passes first.
        Assert.True(world.Shell.Host.RunUntil(() => NetManager.instance!.match?.matchScreen != null, 60 * 5));
        return NetManager.instance!.match!.getMyRival().info.teamName;
    }

    /// <summary>Plays the prepared cup match to its end with the given score, then takes the result's way back to the cup.</summary>
    private static CupScreen FinishMatch(MenuWorld world, int mine, int theirs)
    {
        // The cup screen starts the match by itself, so nothing is clicked here; the call only
        // works while a match is being prepared or already shown.
        Assert.True(world.Shell.Host.RunUntil(() => NetManager.instance!.match?.matchScreen != null && BaseScreen.currentScreen is MatchScreen, 60 * 15));
        world.Settle();
        var match = NetManager.instance!.match!;
        // The player's goals go to team A. Both scores are written before matchFinished, which
        // settles the result from them and moves the cup's rivalIndex on after a win.
        match.teamAScore = (byte)mine;
        match.teamBScore = (byte)theirs;
        match.matchFinished(false);
        world.Shell.Host.RunFrames(2);
        var matchScreen = world.Current<MatchScreen>();
        // An index equal to the rival count means that the last rival is beaten, for example 10 of
        // 10. The cup win panel then shows instead of a way back to the ladder, so the caller gets
        // null and must not use it as a screen.
        if (CupManager.instance.activeCupData!.state.rivalIndex >= CupManager.instance.activeCupData.state.rivals.Count)
        {
            Assert.True(matchScreen.cupWinPanel.Node.ActiveSelf);
            return null!;
        }
        var result = matchScreen.matchResultPanel;
        world.Click(result.findAnotherRivalBtn.Node.ActiveInHierarchy ? result.findAnotherRivalBtn : result.playAgainBtn);
        return world.Current<CupScreen>();
    }

    [Fact]
    public void FromTheSelectionTheLadderSlidesFromTheTopToTheRivalToPlayThenTheMatchStarts()
    {
        using var world = CupWorld();
        var screen = PickCup(world, p => p.domBtn);
        var cup = CupManager.instance.activeCupData!;
        Assert.Same(CupManager.instance.domCupData, cup);
        Assert.Equal(10, screen.rivalList.getAllItems().Count);

        // The top rung is the final opponent; the ladder starts there and waits 1.5 s.
        Assert.Equal(cup.state.rivals[9].teamInfo.teamName, Rung(screen, 9).teamPanel.teamNameTxt.Value);
        Assert.Equal(screen.rivalList.getItemByIndex(0), Rung(screen, 9).Node);
        Assert.Equal(screen.restPosition(9), ListY(screen));
        // Still inside the 1.5 s wait, so the list may not have moved at all.
        world.RunSeconds(1.4f);
        Assert.Equal(screen.restPosition(9), ListY(screen));

        // Nine rungs at half a second each; the match is set up while the ladder still moves.
        world.RunSeconds(2.9f);
        // The clock stands at 1.4 + 2.9 = 4.3 s, and no match exists yet. At 4.6 s it does, while
        // the slide lasts until 1.5 + 9 * 0.5 = 6.0 s.
        Assert.Null(NetManager.instance!.match);
        world.RunSeconds(0.3f);
        Assert.NotNull(NetManager.instance.match);
        Assert.True(NetManager.instance.isSingleUser);
        // Y grows as the list moves from the top rung towards rival 0, so a smaller value means
        // the ladder is still on its way.
        Assert.True(ListY(screen) < screen.restPosition(0));
        world.RunSeconds(1.4f);
        Assert.Equal(screen.restPosition(0), ListY(screen), 0.5f);
        Assert.Single(world.EventsNamed("trophy_match_start"), e => e.Parameters[0].Number == 0);
        Assert.Equal(cup.state.rivals[0].teamInfo.teamName, PreparedRival(world));
    }

    [Fact]
    public void BackOnTheCupScreenDropsTheMatchPreparation()
    {
        using var world = CupWorld();
        var screen = PickCup(world, p => p.domBtn);
        // Five seconds is past the 4.6 s by which the match exists and before the ladder rests at
        // 6.0 s, so leaving interrupts a preparation that is under way.
        world.RunSeconds(5f);
        Assert.NotNull(NetManager.instance!.match);

        world.Click(screen.backBtn);
        world.RunSeconds(4f);

        Assert.Null(NetManager.instance.match);
        // Current asserts the screen's type, so the call is itself the check.
        world.Current<MainScreen>();
        Assert.Null(CupManager.instance.activeCupData);
    }

    [Fact]
    public void AWonMatchLeadsBackToTheCupWhichSlidesOnOneRungAndStartsTheNextMatch()
    {
        using var world = CupWorld();
        PickCup(world, p => p.domBtn);
        var cup = CupManager.instance.domCupData;

        var screen = FinishMatch(world, 2, 0);

        Assert.Equal(1, cup.state.rivalIndex);
        // Coming back, the ladder starts at the rival just beaten, not at the top as it does from
        // the selection, and then moves one rung.
        Assert.Equal(screen.restPosition(0), ListY(screen));
        Assert.True(Rung(screen, 0).beatenImg.ActiveSelf);
        Assert.False(Rung(screen, 1).beatenImg.ActiveSelf);
        world.RunSeconds(1.6f);
        // The next match is set up after 1.5 s, while the ladder takes one second for the rung.
        Assert.NotNull(NetManager.instance!.match);
        // Now at 2.6 s, just past the 1.5 s wait and the one-second slide, which end at 2.5 s.
        world.RunSeconds(1f);
        Assert.Equal(screen.restPosition(1), ListY(screen), 0.5f);
        Assert.Equal(cup.state.rivals[1].teamInfo.teamName, PreparedRival(world));
    }

    [Fact]
    public void ALostFirstMatchFacesTheSameRivalAgainWithoutMoving()
    {
        using var world = CupWorld();
        PickCup(world, p => p.domBtn);
        var first = CupManager.instance.domCupData.state.rivals[0].teamInfo.teamName;

        var screen = FinishMatch(world, 0, 1);

        Assert.Equal(0, CupManager.instance.domCupData.state.rivalIndex);
        Assert.Equal(screen.restPosition(0), ListY(screen));
        // Long enough for a wait and a one-rung slide, so an unwanted move would show in the next
        // line.
        world.RunSeconds(2.5f);
        Assert.Equal(screen.restPosition(0), ListY(screen));
        Assert.Equal(first, PreparedRival(world));
    }

    [Fact]
    public void LadderProgressSurvivesASaveAndALoad()
    {
        string saveText;
        List<int> ladder;
        using (var world = CupWorld())
        {
            PickCup(world, p => p.interBtn);
            FinishMatch(world, 1, 0);
            FinishMatch(world, 3, 2);
            var state = CupManager.instance.interCupData.state;
            Assert.Equal(2, state.rivalIndex);
            // The rivals' team indices are kept in order, to show that the load restores the same
            // ladder and not merely the same progress.
            ladder = state.rivals.Select(r => r.teamInfoIndex).ToList();
            // Read before the first world is disposed. The second world starts from this text
            // alone, and the using block ends the first before the second replaces the shared
            // managers.
            saveText = world.SaveText();
        }

        using var again = new MenuWorld(saveText: saveText).Start();
        var cup = CupManager.instance.interCupData.state;
        Assert.Equal(2, cup.rivalIndex);
        Assert.Equal(ladder, cup.rivals.Select(r => r.teamInfoIndex));

        var screen = PickCup(again, p => p.interBtn);
        // With rivalIndex 2, rivals 0 and 1 are beaten and rival 2 is next, so the mark must end
        // between rungs 1 and 2.
        Assert.True(Rung(screen, 1).beatenImg.ActiveSelf);
        Assert.False(Rung(screen, 2).beatenImg.ActiveSelf);
        // Entered from the selection, the ladder starts at the top again; the time covers the
        // opening wait, eleven rungs and a small margin.
        again.RunSeconds(1.5f + 11 * CupScreen.SecondsPerRung + 0.2f);
        Assert.Equal(screen.restPosition(2), ListY(screen), 0.5f);
        Assert.Equal(cup.rivals[2].teamInfo.teamName, PreparedRival(again));
    }

    [Fact]
    public void WinningTheLastRivalShowsTheCupWinAndTheNextVisitRestartsTheCup()
    {
        using var world = CupWorld();
        var cup = CupManager.instance.domCupData;
        // Index 9 is the last of ten rivals, so a single win finishes the cup without playing the
        // first nine matches.
        cup.state.rivalIndex = 9;
        PickCup(world, p => p.domBtn);

        Assert.Null(FinishMatch(world, 1, 0));
        Assert.Equal((10, 1), (cup.state.rivalIndex, cup.state.winningCount));
        Assert.False(CupManager.instance.interCupData.state.isLocked);

        var matchScreen = world.Current<MatchScreen>();
        world.Click(matchScreen.cupWinPanel.leaveBtn);
        world.Settle();
        // The finished cup stays at index 10 until it is picked again. That visit resets the index
        // and sets up ten rivals, keeps winningCount at 1, and writes the reset to the save file.
        var screen = PickCup(world, p => p.domBtn);

        Assert.True(world.Shell.Logged("CupScreen Show - Cup restarting"));
        Assert.Equal(0, cup.state.rivalIndex);
        Assert.Equal(1, cup.state.winningCount);
        Assert.Equal(cup.state.rivalLevels, CupManager.DomesticRungs);
        Assert.Equal(10, cup.state.rivals.Count);
        Assert.False(Rung(screen, 0).beatenImg.ActiveSelf);
        Assert.Equal(0, world.Saved().cupStates[0].rivalIndex);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheSelectionMarksWonAndLockedCups(bool domesticWon, bool internationalLocked)
    {
        using var world = CupWorld();
        // Both states are set before the popup opens, because its marks are checked without
        // opening it again. A count of 2 shows that the mark is not tied to exactly one win.
        CupManager.instance.domCupData.state.winningCount = domesticWon ? 2 : 0;
        CupManager.instance.interCupData.state.isLocked = internationalLocked;

        var popup = Selection(world);

        Assert.Equal(domesticWon, popup.domBtn.Node.Find(CupSelectionPopup.WinnerImgName)!.ActiveSelf);
        Assert.Equal(internationalLocked, popup.interBtn.Node.Find(CupSelectionPopup.LockedImgName)!.ActiveSelf);
        // The champions cup is left as the world started it, and it is locked in each of the three
        // cases.
        Assert.True(popup.champBtn.Node.Find(CupSelectionPopup.LockedImgName)!.ActiveSelf);
        Assert.False(popup.domBtn.Node.Find(CupSelectionPopup.LockedImgName)!.ActiveSelf);
    }

    [Fact]
    public void ALockedCupExplainsItselfOverTheSelectionWhichStaysOpen()
    {
        using var world = CupWorld();
        var popup = Selection(world);

        world.Click(popup.champBtn);
        world.Settle();

        var alert = Assert.IsType<AlertPopup>(world.Alert);
        Assert.Equal("LOCKED_CUP".Translate(), alert.descTxt.Value);
        // The list runs from the bottom popup to the top one, so the alert must come second, above
        // the selection.
        Assert.Equal([popup, alert], BasePopup.popups.ToList());
        world.Current<MainScreen>();
        Assert.Null(CupManager.instance.activeCupData);
        // The press is still reported as an event, although no cup becomes active.
        Assert.Contains(world.Backend.Events, e => e.Name == "view/MainScreen/view/CupSelectionPopup/champions");
    }
}
