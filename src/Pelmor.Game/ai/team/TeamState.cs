using Pelmor.Game.Match;

namespace Pelmor.Game.AI.TeamStates;

/// <summary>What both team states share: the side, its press distance and the presser choice.</summary>
public abstract class TeamState : IState
{
    protected TeamState(Team team, int pressDistance)
    {
        this.team = team;
        _pressDistance = pressDistance;
    }

    public Team team { get; }
    protected readonly int _pressDistance;

    protected Ball? ball => team.players.Count > 0 ? team.players[0].ball : null;

    public virtual void Enter() { }
    public abstract void Execute();
    public abstract float GetExecuteTimeSpan();
    public virtual void Exit() => stopPressers();

    /// <summary>The first player of the side that is pressing, or null.</summary>
    public Player? findPressingPlayer()
    {
        foreach (var p in team.players)
            if (p.FSM.currStateType == AIStateType.Pressing) return p;
        return null;
    }

    /// <summary>Sends every pressing player back to Idle.</summary>
    protected void stopPressers()
    {
        foreach (var p in team.players)
            if (p.FSM.currStateType == AIStateType.Pressing) p.FSM.nextStateType = AIStateType.Idle;
    }

    /// <summary>Makes one player the only presser.</summary>
    protected void press(Player chosen)
    {
        if (chosen.FSM.currStateType == AIStateType.Pressing) return;
        stopPressers();
        chosen.FSM.nextStateType = AIStateType.Pressing;
    }

    /// <summary>The side's player nearest the ball's target within maxDistance (goalkeeper optional), or null.</summary>
    protected Player? nearestToBall(float maxDistance, bool withKeeper)
    {
        Player? best = null;
        var bestDist = MathF.Min(maxDistance, 2000f);
        foreach (var p in team.players)
        {
            if (p.isGK && !withKeeper) continue;
            var d = p.ballTargetDist;
            if (d <= bestDist && (best == null || d < best.ballTargetDist))
            {
                best = p;
                bestDist = d;
            }
        }
        return best;
    }
}
