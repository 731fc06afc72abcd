namespace Pelmor.Game.AI;

/// <summary>
/// One AI state. A machine makes a state object the first time it enters that state and enters the
/// same object again later (after <see cref="renew"/>), so every field a state keeps between its own
/// calls is set by its constructor, renew or Enter.
/// </summary>
public interface IState
{
    /// <summary>Called when the object is entered again, at the point where a new one would have been made: does what the constructor does besides taking its owner.</summary>
    void renew() { }
    void Enter();
    void Execute();
    void Exit();
    /// <summary>Base seconds between two executions, before the level multiplier.</summary>
    float GetExecuteTimeSpan();
}
