using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Sim;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.AI;

/// <summary>Computer against computer on the headless host: bot levels, repeatable seeds, the stuck watch.</summary>
[Collection(MatchCollection.Name)]
public class SimulationTests
{
    [Theory]
    [InlineData(AILevelEnum.BEGINNER, 140, 350)]
    [InlineData(AILevelEnum.EASY, 205, 200)]
    [InlineData(AILevelEnum.NORMAL, 215, 140)]
    [InlineData(AILevelEnum.HARD, 225, 100)]
    [InlineData(AILevelEnum.VERY_HARD, 240, 70)]
    public void ABotSidePlaysAtTheSpeedAndReactionOfItsLevel(AILevelEnum level, int runSpeed, int multiplier)
    {
        var m = AIMatch.create(3, AILevelEnum.NORMAL, level);
        m.play(4f); // into play: the first states are entered
        var bots = m.match.teamB;
        Assert.Equal(level, bots.aiSettings.level);
        Assert.Equal((PlayerSpeed)(int)level, bots.info.speed);
        Assert.Equal(runSpeed + 20, bots.players[0].speed); // the keeper runs a little faster
        Assert.All(bots.players.Skip(1), p => Assert.Equal(runSpeed, p.speed));
        var span = bots.FSM.state!.GetExecuteTimeSpan();
        Assert.Equal(span * multiplier, bots.FSM.executeInterval, 4);
        // Both sides are the computer's; a player waiting for its delayed pass or shot is held meanwhile.
        Assert.All(m.match.playerList, p => Assert.Contains(p.FSM.controlType, new[] { AIControlType.FullAI, AIControlType.Suspended }));
    }

    [Fact]
    public void ASeededMatchPlaysTheSameTwiceAndAnotherSeedDiffers()
    {
        string Play(int seed)
        {
            var m = AIMatch.create(seed, AILevelEnum.HARD, AILevelEnum.EASY);
            m.play(25f);
            var c = m.counter;
            return string.Join(" ", m.match.teamAScore, m.match.teamBScore, c.teamA.passes, c.teamB.passes, c.teamA.shots,
                c.teamB.shots, m.ball.position, string.Join(",", m.match.playerList.Select(p => p.currSpot.index)));
        }
        var first = Play(11);
        Assert.Equal(first, Play(11));
        Assert.NotEqual(first, Play(12));
    }

    [Fact]
    public void TheHomeSideStaysWithTheComputerAfterAGoal()
    {
        var m = AIMatch.create(4, AILevelEnum.NORMAL, AILevelEnum.NORMAL);
        m.play(4f);
        m.match.score(false);
        m.play(4f); // celebration, line-up and back into play
        Assert.Equal(MatchStateEnum.PLAYING, m.match.state);
        Assert.DoesNotContain(m.match.teamA.players, p => p.FSM.controlType == AIControlType.UserControlled);
    }

    [Fact]
    public void AFullMatchEndsWithActionOnBothSidesAndNothingStuck()
    {
        var outcome = SimRunner.playOne(5, AILevelEnum.NORMAL, AILevelEnum.NORMAL);
        Assert.True(outcome.ended);
        Assert.Empty(outcome.stuck);
        Assert.True(outcome.home.passes + outcome.away.passes > 0);
        Assert.True(outcome.home.shots + outcome.away.shots > 0);
    }

    [Fact]
    public void ATracedMatchPlaysAsItWouldUntracedAndTracesEveryPassAndState()
    {
        var plain = SimRunner.playOne(5, AILevelEnum.NORMAL, AILevelEnum.EASY);
        using var trace = new StringWriter();
        var traced = SimRunner.playOne(5, AILevelEnum.NORMAL, AILevelEnum.EASY, trace: trace);
        Assert.Equal(Fingerprint(plain), Fingerprint(traced));
        var lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(traced.home.passes + traced.away.passes, lines.Count(l => l.Contains(" passes to spot ")));
        Assert.Equal(traced.homeGoals + traced.awayGoals, lines.Count(l => l.EndsWith("match GOAL", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("P5(B) Dribbling"));
        Assert.EndsWith("match OVER", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void TheHumanStandInPlaysTheUsersSideByTouchesAloneAndGetsPassesAndShotsOff()
    {
        using var trace = new StringWriter();
        var m = AIMatch.create(2, HumanStandIn.teamLevelAgainst(AILevelEnum.BEGINNER), AILevelEnum.BEGINNER, trace: trace, humanHome: true);
        m.play(30f);
        // The side stays the user's: the computer decides none of its carriers' runs or passes.
        Assert.DoesNotContain(m.match.teamA.players, p => p.FSM.controlType == AIControlType.FullAI);
        Assert.True(m.playToEnd());
        var a = m.counter.teamA;
        // Passes come from taps on team-mates, shots from a press held in front of the goal: those
        // are stronger than the quick shot the side's own players take at minimum power.
        Assert.True(a.passes > 0, a.passes + " passes");
        var heldShots = trace.ToString().Split('\n').Count(l => l.Contains("(A) shoots at", StringComparison.Ordinal) && !l.Contains("power " + Config.playerMinShootPower, StringComparison.Ordinal));
        Assert.True(heldShots > 0);
        Assert.True(m.match.teamAScore > 0);
        m.host.Scene.DestroyAll();
    }

    [Fact]
    public void TheStandInsTeamRunsAtANewUsersSpeedAgainstTheFirstCupsRivalsAndGetsFasterWithTheLevel()
    {
        // A new team's speed is the one it meets the domestic cup's first rivals with (a bot team of a
        // level runs at that level's speed grade).
        Assert.Equal(new TeamInfoData().speed, (PlayerSpeed)(int)HumanStandIn.teamLevelAgainst(CupManager.DomesticRungs[0]));
        var levels = Enum.GetValues<AILevelEnum>();
        for (var i = 1; i < levels.Length; i++)
            Assert.True(HumanStandIn.teamLevelAgainst(levels[i]) >= HumanStandIn.teamLevelAgainst(levels[i - 1]));
    }

    [Fact]
    public void MatchesPlayedSideBySideGiveTheSameResultsAsOneByOne()
    {
        var together = SimRunner.run(AILevelEnum.EASY, AILevelEnum.NORMAL, matches: 6, seed: 40, threads: 3);
        var alone = SimRunner.run(AILevelEnum.EASY, AILevelEnum.NORMAL, matches: 6, seed: 40, threads: 1);
        Assert.Equal(alone.Select(Fingerprint), together.Select(Fingerprint));
    }

    [Fact]
    public void AFreeBallLyingStillForTenSecondsIsReported()
    {
        var m = AIMatch.create(2, AILevelEnum.NORMAL, AILevelEnum.NORMAL);
        m.play(4f);
        // Nobody may move: the kick-off ball lies where it is.
        foreach (var p in m.match.playerList) p.FSM.controlType = AIControlType.Suspended;
        m.match.teamA.FSM.controlType = AIControlType.Suspended;
        m.match.teamB.FSM.controlType = AIControlType.Suspended;
        foreach (var p in m.match.playerList) p.clearSpots(null);
        m.play(1f);
        m.ball.targetSpot = m.ball.currSpot;
        m.play(10.5f);
        Assert.True(m.watch.ballStuck);
        Assert.Contains(m.outcome(2).stuck, r => r.StartsWith("free ball still", StringComparison.Ordinal));
    }

    private static string Fingerprint(MatchOutcome o) =>
        o.seed + ":" + o.homeGoals + "-" + o.awayGoals + ":" + o.home.passes + "/" + o.away.passes + ":" + o.home.interceptions;
}
