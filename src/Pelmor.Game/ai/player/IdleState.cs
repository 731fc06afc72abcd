using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>The resting state. For now it holds the player where it stands; team states send it to the ball.</summary>
public sealed class IdleState : PlayerState
{
    private readonly float _r;

    public IdleState(Player player) : base(player) { _r = random(); }

    public override void Execute() { }

    public override float GetExecuteTimeSpan() => player.isGK ? 0.005f + 0.005f * _r : 0.02f + 0.02f * _r;
}
