using Pelmor.Game.Match;

namespace Pelmor.Game.AI.TeamStates;

/// <summary>
/// A rival has the ball (TeamDefence). It hands over to attack when the side wins the ball back,
/// and keeps one presser on the ball: the nearest field player, or anyone for a loose ball.
/// </summary>
public sealed class DefenceState : TeamState
{
    public DefenceState(Team team, int pressDistance) : base(team, pressDistance) { }

    public override void Execute()
    {
        var b = ball;
        if (b == null) return;
        if (b.owner != null && b.owner.team == team)
        {
            team.FSM.nextStateType = AIStateType.TeamAttack;
            return;
        }
        var held = b.owner != null;
        var chosen = nearestToBall(_pressDistance, !held) ?? nearestToBall(float.MaxValue, !held);
        if (chosen != null && !(chosen.FSM.currStateType == AIStateType.Running && chosen.nextTargetSpotsCount() > 0))
            press(chosen);
    }

    public override float GetExecuteTimeSpan() => 0.001f;
}
