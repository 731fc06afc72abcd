/*
 * Boots the whole app with StartMatch set and checks the match that results, first from the
 * rival's side and then from the user's. Each test builds its own ShellWorld, writes the save
 * before Boot so that the app starts with it, and then steps the host until the match is PLAYING.
 * The match is reached through the static NetManager.instance, which is set only once Boot has
 * run.
 */
using Pelmor.Game;
using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Tests.Shell;

namespace Pelmor.Tests.AI;

/// <summary>A match started from the command line: the saved team against a roster bot of the chosen level, in the whole app.</summary>
[Collection(ShellCollection.Name)]
public class BotMatchStartTests
{
    /// <summary>
    /// The lower-case "very_hard" shows that the level name is matched whatever its case.
    /// </summary>
    [Theory]
    [InlineData("BEGINNER", AILevelEnum.BEGINNER)]
    [InlineData("HARD", AILevelEnum.HARD)]
    [InlineData("very_hard", AILevelEnum.VERY_HARD)]
    public void TheBotLevelOfTheCommandLineDrivesTheRival(string name, AILevelEnum level)
    {
        using var world = new ShellWorld(seed: 9);
        world.WriteSave(s => s.isTutorialPlayed = true);
        world.Boot(new BootOptions { StartMatch = true, BotLevel = name });
        var match = NetManager.instance!.match!;
        world.Host.RunUntil(() => match.state == MatchStateEnum.PLAYING, 400);
        // The machines enter their first states at the next step.
        world.Host.RunUntil(() => match.teamB.FSM.state != null, 10);

        var rival = match.teamB;
        Assert.Equal(level, rival.aiSettings.level);
        // The cast holds only while PlayerSpeed and AILevelEnum number their levels alike;
        // reordering either enum breaks it.
        Assert.Equal((PlayerSpeed)(int)level, rival.info.speed);
        Assert.Contains(BotRoster.Create(), b => b.teamName == rival.info.teamName);
        Assert.Equal(AIControlType.FullAI, rival.FSM.controlType);
        Assert.Equal(AIControlType.UserControlled, match.teamA.FSM.controlType);
        Assert.DoesNotContain(match.teamA.players, p => p.FSM.controlType == AIControlType.FullAI);
        // The interval is the level's execute time multiplied by the current state's own span,
        // compared to four decimals.
        Assert.Equal(StateMachine.getExecuteTime(level) * rival.FSM.state!.GetExecuteTimeSpan(), rival.FSM.executeInterval, 4);
    }

    [Fact]
    public void TheMatchOfTheCommandLinePlaysTheSavedTeamAsTheMenusWould()
    {
        using var world = new ShellWorld(seed: 3);
        world.WriteSave(s =>
        {
            s.isTutorialPlayed = true;
            s.teamInfo.teamName = "Saved Rovers";
            s.teamInfo.jerseyId = 4;
        });
        world.Boot(new BootOptions { StartMatch = true, BotLevel = "EASY" });
        var match = NetManager.instance!.match!;
        world.Host.RunUntil(() => match.state == MatchStateEnum.PLAYING, 400);

        Assert.IsType<MatchScreen>(BaseScreen.currentScreen);
        Assert.Equal("Saved Rovers", match.teamA.info.teamName);
        Assert.Equal(4, match.teamA.info.jerseyId);
        // Texts go through the language tables, not raw keys.
        Assert.Equal("Idle".Translate(), MatchText.translate("Idle"));
        // The line above would also pass if both sides returned the raw key; this one proves that
        // a translation was found.
        Assert.NotEqual("Idle", MatchText.translate("Idle"));

        // Leaving leads into the menus, which are there.
        world.Press(Pelmor.Platform.UI.Key.Escape);
        world.RunSeconds(0.5f);
        // The last popup in the list is the one Escape has just opened; its yes button confirms
        // leaving the match.
        world.Tap(Assert.IsType<AlertPopup>(BasePopup.popups[^1]).yesBtn.Node);
        world.RunSeconds(1.5f);
        Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.False(world.Device.QuitRequested);
    }
}
