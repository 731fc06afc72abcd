namespace Pelmor.Game.AI;

/// <summary>One AI state. A state object is made on entry and dropped on exit.</summary>
public interface IState
{
    void Enter();
    void Execute();
    void Exit();
    /// <summary>Base seconds between two executions, before the level multiplier.</summary>
    float GetExecuteTimeSpan();
}
