using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>A striker that keeps moving to free spots in its region while its side has the ball.</summary>
public sealed class ForwardState : PlayerState
{
    private float _r;

    public ForwardState(Player player) : base(player) { renew(); }

    // A fresh draw for each entry, as a new state object would make.
    public override void renew() => _r = random();

    public override void Execute()
    {
        if (player.nextTargetSpotsCount() == 0 && player.currSpot == player.currTargetSpot)
            player.addTargetSpot(player.findAvailableSpotOnRegion(2));
    }

    public override float GetExecuteTimeSpan() => 0.01f + 0.005f * _r;
}
