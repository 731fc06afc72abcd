using Pelmor.Game;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Platform.Scene;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>A match started from the command line: the user's side against a roster bot of the chosen level.</summary>
[Collection(MatchCollection.Name)]
public class BotMatchStartTests
{
    [Theory]
    [InlineData("BEGINNER", AILevelEnum.BEGINNER)]
    [InlineData("HARD", AILevelEnum.HARD)]
    [InlineData("very_hard", AILevelEnum.VERY_HARD)]
    public void TheBotLevelOfTheCommandLineDrivesTheRival(string name, AILevelEnum level)
    {
        MatchProgress.current = new MemoryMatchProgress();
        var host = new HeadlessHost(seed: 9);
        GameBoot.Start(host.Scene, new BootOptions { StartMatch = true, BotLevel = name });
        var match = NetManager.instance!.match!;
        host.RunUntil(() => match.state == MatchStateEnum.PLAYING, 400);
        // The machines enter their first states at the next step.
        host.RunUntil(() => match.teamB.FSM.state != null, 10);

        var rival = match.teamB;
        Assert.Equal(level, rival.aiSettings.level);
        Assert.Equal((PlayerSpeed)(int)level, rival.info.speed);
        Assert.Contains(BotRoster.Create(), b => b.teamName == rival.info.teamName);
        Assert.Equal(AIControlType.FullAI, rival.FSM.controlType);
        Assert.Equal(AIControlType.UserControlled, match.teamA.FSM.controlType);
        Assert.DoesNotContain(match.teamA.players, p => p.FSM.controlType == AIControlType.FullAI);
        Assert.Equal(StateMachine.getExecuteTime(level) * rival.FSM.state!.GetExecuteTimeSpan(), rival.FSM.executeInterval, 4);
    }
}
