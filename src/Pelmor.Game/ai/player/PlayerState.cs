using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>What every player state shares: its player, and a stop on leave so a left state never keeps walking.</summary>
public abstract class PlayerState : IState
{
    protected PlayerState(Player player) { this.player = player; }

    public Player player { get; }

    public virtual void renew() { }
    public virtual void Enter() { }
    public abstract void Execute();
    public abstract float GetExecuteTimeSpan();

    public virtual void Exit()
    {
        if (player.currSpot != player.currTargetSpot) player.clearSpots(null);
    }

    /// <summary>A uniform fraction in 0..1 from the scene's seeded generator.</summary>
    protected float random() => player.context.rng.Value;
}
