using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>Stands between a dangerous rival and the own goal; for now it keeps its place.</summary>
public sealed class MarkState : PlayerState
{
    private readonly float _r;

    public MarkState(Player player) : base(player) { _r = random(); }

    public override void Execute() { }

    public override void Exit()
    {
        player.markingPlayer = null;
        base.Exit();
    }

    public override float GetExecuteTimeSpan() => 0.1f + 0.1f * _r;
}
