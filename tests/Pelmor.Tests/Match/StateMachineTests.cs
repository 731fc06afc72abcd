/*
 * Tests when the AI state machine enters, executes and leaves states. Most tests silence the
 * teams, install a counting state through Probe, request it by setting nextStateType, and then run
 * time forward to compare the counters. The interval between decisions is the state's own span
 * times the multiplier of the AI level, so the expected times follow from those two numbers.
 */
using Pelmor.Game.AI;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>Requests, timing and the control types of the AI state machine.</summary>
[Collection(MatchCollection.Name)]
public class StateMachineTests
{
    /// <summary>
    /// Counts the calls the machine makes and does nothing else. Its span of 0.01 gives 1.4 s
    /// between decisions at the normal level.
    /// </summary>
    private sealed class ProbeState : IState
    {
        public int entered, executed, exited;
        public float span = 0.01f;
        public void Enter() => entered++;
        public void Execute() => executed++;
        public void Exit() => exited++;
        public float GetExecuteTimeSpan() => span;
    }

    private static ProbeState Probe(Player target, AIStateType type)
    {
        var probe = new ProbeState();
        // The override belongs to the class, not to one machine, so it filters by player and type
        // and a second Probe replaces the first. Install it before requesting the state, because
        // entry happens at the request.
        StateMachine.stateOverride = (machine, requested) => machine.player == target && requested == type ? probe : null;
        return probe;
    }

    [Fact]
    public void RequestsWaitForTheFirstPlayingFrame()
    {
        var h = Harness.Create(untilPlaying: false);
        h.RunUntil(() => h.Match.state == MatchStateEnum.READY_TO_PLAY, 3f);
        var p = h.Player(6);
        Assert.Equal(AIStateType.None, p.FSM.currStateType);
        // Before play starts a request is only held: it shows in nextStateType while currStateType
        // stays None. The first frame of PLAYING turns it into the current state.
        Assert.Equal(AIStateType.Idle, p.FSM.nextStateType);
        Assert.Equal(AIStateType.None, h.Match.teamB.FSM.currStateType);
        h.RunUntil(() => h.Match.state == MatchStateEnum.PLAYING, 2f);
        h.RunFrames(1);
        Assert.Equal(AIStateType.Idle, p.FSM.currStateType);
        Assert.NotEqual(AIStateType.None, h.Match.teamB.FSM.currStateType);
    }

    [Fact]
    public void TheActiveStateIsNotEnteredAgainByRequest()
    {
        var h = Harness.Create();
        h.SilenceTeams();
        var p = h.Player(6);
        var probe = Probe(p, AIStateType.Marking);
        p.FSM.nextStateType = AIStateType.Marking;
        var interval = p.FSM.executeInterval;
        h.RunSeconds(0.3f);
        // The repeated request falls inside the 1.4 s interval. Entering again would raise the
        // counter and restart the state's timing, so a caller may ask for the active state as
        // often as it likes.
        p.FSM.nextStateType = AIStateType.Marking;
        Assert.Equal(1, probe.entered);
        Assert.Same(probe, p.FSM.state);
        Assert.Equal(interval, p.FSM.executeInterval);
    }

    [Fact]
    public void AStateExecutesEverySpanTimesTheLevelMultiplier()
    {
        var h = Harness.Create();
        h.SilenceTeams();
        var p = h.Player(6);
        var probe = Probe(p, AIStateType.Marking);
        p.FSM.nextStateType = AIStateType.Marking;
        // A computer player acts at once on entry, then every 0.01 × 140 = 1.4 s.
        Assert.Equal(1, probe.executed);
        Assert.Equal(1.4f, p.FSM.executeInterval, 3);
        h.RunSeconds(1.35f);
        Assert.Equal(1, probe.executed);
        h.RunSeconds(0.1f);
        Assert.Equal(2, probe.executed);
        // This brings the total to 4.25 s, past the ticks at 1.4, 2.8 and 4.2 s. With the one on
        // entry that makes four.
        h.RunSeconds(2.8f);
        Assert.Equal(4, probe.executed);
    }

    [Theory]
    [InlineData(AIControlType.Suspended)]
    [InlineData(AIControlType.None)]
    public void ASuspendedOrUncontrolledMachineMakesNoDecision(AIControlType control)
    {
        var h = Harness.Create();
        h.SilenceTeams();
        var p = h.Player(6);
        var probe = Probe(p, AIStateType.Marking);
        p.FSM.nextStateType = AIStateType.Marking;
        p.FSM.controlType = control;
        // Three seconds would hold two ticks, at 1.4 and 2.8 s, so a count still at 1 proves that
        // both were withheld. The 1 comes from entry, before control was taken away.
        h.RunSeconds(3f);
        Assert.Equal(1, probe.executed);
        if (control == AIControlType.None)
        {
            // No control at all also drops the state on the next frame.
            Assert.Null(p.FSM.state);
            Assert.Equal(1, probe.exited);
            return;
        }
        Assert.Same(probe, p.FSM.state);
        // Suspension keeps the state, so returning control resumes it without a new entry. The 1.5
        // s leave room for one decision at an interval of 1.4 s.
        p.FSM.controlType = AIControlType.FullAI;
        h.RunSeconds(1.5f);
        Assert.Equal(2, probe.executed);
    }

    [Fact]
    public void AFrozenPlayerMakesNoDecisionThoughItsTimerFires()
    {
        var h = Harness.Create();
        h.SilenceTeams();
        var p = h.Player(6);
        var probe = Probe(p, AIStateType.Marking);
        p.FSM.nextStateType = AIStateType.Marking;
        p.setFreeze(true, false, 3f, 0, false);
        // The run stays inside the 3 s freeze but covers the ticks at 1.4 and 2.8 s. The player is
        // frozen only after entry, hence the one execution.
        h.RunSeconds(2.9f);
        Assert.Equal(1, probe.executed);
    }

    [Theory]
    [InlineData(1, AIControlType.UserControlled, 0)]
    [InlineData(6, AIControlType.FullAI, 1)]
    public void OnlyAComputerPlayerActsTheMomentItTurnsIdle(byte id, AIControlType control, int immediate)
    {
        var h = Harness.Create();
        h.SilenceTeams();
        var p = h.Player(id);
        Assert.Equal(control, p.FSM.controlType);
        // Moves the player off Idle first, since a request for the state already active is
        // ignored. The probe is installed afterwards and so sees only the change back to Idle.
        p.FSM.nextStateType = AIStateType.Marking;
        var probe = Probe(p, AIStateType.Idle);
        p.FSM.nextStateType = AIStateType.Idle;
        Assert.Equal(immediate, probe.executed);
    }

    [Fact]
    public void ANormalSideDefendsEveryPointOneFourSeconds()
    {
        var h = Harness.Create();
        h.RunFrames(2);
        var team = h.Match.teamB;
        Assert.Equal(AIStateType.TeamDefence, team.FSM.currStateType);
        // The team state's span is a tenth of the probe's: 0.001 × 140 = 0.14 s.
        Assert.Equal(0.14f, team.FSM.executeInterval, 4);
    }

    [Theory]
    [InlineData(AILevelEnum.BEGINNER, 350)]
    [InlineData(AILevelEnum.EASY, 200)]
    [InlineData(AILevelEnum.NORMAL, 140)]
    [InlineData(AILevelEnum.HARD, 100)]
    [InlineData(AILevelEnum.VERY_HARD, 70)]
    [InlineData((AILevelEnum)9, 0)]
    public void TheLevelMultipliersComeFromTheTunables(AILevelEnum level, int multiplier) =>
        Assert.Equal(multiplier, StateMachine.getExecuteTime(level));

    /// <summary>
    /// The multiplier is 350 instead of 140, so the same 0.001 span gives 0.35 s.
    /// </summary>
    [Fact]
    public void ABeginnerRivalReactsTwoAndAHalfTimesSlowerThanANormalOne()
    {
        var h = Harness.Create(level: AILevelEnum.BEGINNER);
        h.RunFrames(2);
        Assert.Equal(0.35f, h.Match.teamB.FSM.executeInterval, 4);
    }

    [Fact]
    public void BeforeTheTutorialTheRivalIsABeginnerWithTheSlowestGrade()
    {
        // Asks for the hardest level on purpose: an unplayed tutorial must override the requested
        // level, both in the AI settings and in the speed grade. Speeds still differ within the
        // side, 140 for player 5 and 160 for player 4.
        var h = Harness.Create(level: AILevelEnum.VERY_HARD, progress: new MemoryMatchProgress { isTutorialPlayed = false });
        Assert.Equal(AILevelEnum.BEGINNER, h.Match.teamB.aiSettings.level);
        Assert.Equal(PlayerSpeed.playerSpeedBeginner, h.Match.teamB.info.speed);
        Assert.Equal(140, h.Player(5).speed);
        Assert.Equal(160, h.Player(4).speed);
    }
}
