using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>A striker moving to free spots; for now it keeps its place.</summary>
public sealed class ForwardState : PlayerState
{
    private readonly float _r;

    public ForwardState(Player player) : base(player) { _r = random(); }

    public override void Execute() { }

    public override float GetExecuteTimeSpan() => 0.01f + 0.005f * _r;
}
