using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>Finishes the current path (after a pass, a shot or a drag), then falls back to Idle.</summary>
public sealed class RunState : PlayerState
{
    private Ball? _ball;

    public RunState(Player player) : base(player) { }

    public Ball? ball => _ball;

    public override void Enter() => _ball = player.ball;

    public override void Execute()
    {
        if (player.nextTargetSpotsCount() == 0 && player.currSpot == player.currTargetSpot)
            player.FSM.nextStateType = AIStateType.Idle;
    }

    public override float GetExecuteTimeSpan() => 0.005f;
}
