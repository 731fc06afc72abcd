using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>Chases the ball: where it is heading when loose, the carrier's spot when held.</summary>
public sealed class PressState : PlayerState
{
    private readonly float _r;

    public PressState(Player player) : base(player) { _r = random(); }

    public override void Execute()
    {
        var target = ball.owner != null ? ball.owner.currSpot : ball.targetSpot;
        if (target == null || player.lastTargetSpot == target) return;
        player.clearSpots(null);
        // Goal spots are refused by the path, so a field player never chases into the net.
        player.addTargetSpot(target);
    }

    public override float GetExecuteTimeSpan() => 0.005f + 0.01f * _r;
}
