using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>Finishes the current path, then falls back to Idle.</summary>
public sealed class RunState : PlayerState
{
    public RunState(Player player) : base(player) { }

    public override void Execute()
    {
        if (player.nextTargetSpotsCount() == 0 && player.currSpot == player.currTargetSpot)
            player.FSM.nextStateType = AIStateType.Idle;
    }

    public override float GetExecuteTimeSpan() => 0.005f;
}
