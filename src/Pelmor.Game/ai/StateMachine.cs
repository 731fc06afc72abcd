using Pelmor.Game.AI.PlayerStates;
using Pelmor.Game.AI.TeamStates;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.AI;

/// <summary>
/// Holds one AI state of a player or a team, switches states on request and runs the active
/// state's decision every base time span × the side's level multiplier. Requests and decisions
/// only take effect while the match is PLAYING; earlier requests wait for the first playing step.
/// Everything here runs on fixed steps, so a seed plays the same match at any frame rate.
/// </summary>
public sealed class StateMachine : Component
{
    /// <summary>Press distances a new team state starts with, in layout units.</summary>
    public const int AttackPressDistance = 450;
    public const int DefencePressDistance = 550;

    private readonly Action _execute;
    private AIStateType _waitingStateType = AIStateType.None;
    private TaskHandle _executeTimer;
    private Player? _player;
    private Team? _team;
    private bool _ownersFound;
    // The state objects made so far, by type.
    private readonly IState?[] _made = new IState?[(int)AIStateType.TeamDefence + 1];
    // Counts the states set (or dropped): a nested change during Enter shows as a count that moved.
    private int _stateChanges;

    public StateMachine() { _execute = execute; }

    public IState? state { get; private set; }
    public AIStateType currStateType { get; private set; } = AIStateType.None;
    public AIControlType controlType { get; set; } = AIControlType.None;
    /// <summary>False stops pending requests from being applied (the tutorial holds players this way).</summary>
    public bool simulate { get; set; } = true;

    /// <summary>The pending request; writing one applies it at once when the match allows.</summary>
    public AIStateType nextStateType
    {
        get => _waitingStateType;
        set
        {
            _waitingStateType = value;
            changeState();
        }
    }

    /// <summary>Raised with the new state's type each time a state is entered or dropped (None); for tools that trace a match.</summary>
    public event Action<StateMachine, AIStateType>? stateChanged;

    /// <summary>Seconds between two executions of the active state; 0 when none.</summary>
    public float executeInterval { get; private set; }

    public Player? player { get { FindOwners(); return _player; } }
    public Team? team { get { FindOwners(); return _team; } }

    /// <summary>The whole-number level multiplier of the execute interval (remote values).</summary>
    public static int getExecuteTime(AILevelEnum level) => level switch
    {
        AILevelEnum.BEGINNER => Config.AIBeginner,
        AILevelEnum.EASY => Config.AIEasy,
        AILevelEnum.NORMAL => Config.AINormal,
        AILevelEnum.HARD => Config.AIHard,
        AILevelEnum.VERY_HARD => Config.AIVeryHard,
        _ => 0,
    };

    protected override void Awake() => FindOwners();

    protected override void FixedUpdate()
    {
        // Nearly every step nothing is pending: the request equals the state and the control type
        // keeps it, which changeState would find out only after asking whether the match is playing.
        if (!simulate || (controlType != AIControlType.None && currStateType == _waitingStateType)) return;
        changeState();
    }

    protected override void OnDestroy() => _executeTimer.Cancel();

    /// <summary>Applies the pending request if the match is playing.</summary>
    public void changeState()
    {
        if (!IsMatchPlaying()) return;

        if (controlType == AIControlType.None)
        {
            if (state == null) return;
            var old = state;
            state = null;
            _stateChanges++;
            currStateType = AIStateType.None;
            _executeTimer.Cancel();
            executeInterval = 0;
            old.Exit();
            stateChanged?.Invoke(this, AIStateType.None);
            return;
        }

        // A state is never re-entered by request.
        if (currStateType == _waitingStateType) return;

        _executeTimer.Cancel();
        executeInterval = 0;
        var requested = _waitingStateType;
        var previous = state;
        state = null;
        previous?.Exit();

        var next = CreateState(requested);
        state = next;
        var change = ++_stateChanges;
        currStateType = next == null ? AIStateType.None : requested;
        stateChanged?.Invoke(this, currStateType);
        if (next == null) return;
        next.Enter();
        // Enter may itself have asked for another state; that request has then won. Counted, not
        // compared: the state it set may be this very object again.
        if (_stateChanges != change) return;

        executeInterval = next.GetExecuteTimeSpan() * getExecuteTime(SideLevel());
        _executeTimer = InvokeRepeatingOnStep(_execute, executeInterval, executeInterval);

        if (controlType != AIControlType.FullAI && requested == AIStateType.Idle) return;
        execute();
    }

    /// <summary>Runs the active state's decision once, when the match and the control type allow.</summary>
    public void execute()
    {
        if (!IsMatchPlaying()) return;
        if (controlType is AIControlType.None or AIControlType.Suspended) return;
        if (player is { freeze: true }) return;
        state?.Execute();
    }

    /// <summary>Lets tests put probe states in place of the real ones.</summary>
    internal static Func<StateMachine, AIStateType, IState?>? stateOverride;

    private IState? CreateState(AIStateType type)
    {
        if (stateOverride?.Invoke(this, type) is { } probe) return probe;
        // One object per state, entered again after a renew (which draws what its constructor
        // draws, at the same point): a match changes state hundreds of times, and each new object
        // with its lists was most of what a match allocated.
        var index = (int)type;
        if (index >= 0 && index < _made.Length && _made[index] is { } made)
        {
            made.renew();
            return made;
        }
        var created = NewState(type);
        if (created != null && index >= 0 && index < _made.Length) _made[index] = created;
        return created;
    }

    private IState? NewState(AIStateType type)
    {
        var p = player;
        var t = team;
        return type switch
        {
            AIStateType.Dribbling when p != null => new DribblingState(p),
            AIStateType.Forward when p != null => new ForwardState(p),
            AIStateType.Pressing when p != null => new PressState(p),
            AIStateType.Idle when p != null => new IdleState(p),
            AIStateType.Marking when p != null => new MarkState(p),
            AIStateType.Running when p != null => new RunState(p),
            AIStateType.TeamAttack when t != null => new AttackState(t, AttackPressDistance),
            AIStateType.TeamDefence when t != null => new DefenceState(t, DefencePressDistance),
            _ => null,
        };
    }

    private AILevelEnum SideLevel()
    {
        var settings = team?.aiSettings ?? player?.team?.aiSettings;
        return settings?.level ?? AILevelEnum.NORMAL;
    }

    private bool IsMatchPlaying()
    {
        var match = (player?.context ?? team?.context)?.match;
        return match != null && match.state == MatchStateEnum.PLAYING;
    }

    private void FindOwners()
    {
        if (_ownersFound || Node == null) return;
        _player = Node.GetComponent<Player>();
        _team = Node.GetComponent<Team>();
        _ownersFound = _player != null || _team != null;
    }
}
