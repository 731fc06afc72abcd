using Pelmor.Game.Match;

namespace Pelmor.Game.AI.TeamStates;

/// <summary>
/// The side has the ball (TeamAttack). It hands over to defence when a rival holds the ball, sends
/// a pass's receiver to meet it, and sends its nearest player to a loose ball.
/// </summary>
public sealed class AttackState : TeamState
{
    public AttackState(Team team, int pressDistance) : base(team, pressDistance) { }

    public override void Execute()
    {
        var b = ball;
        if (b == null) return;
        if (b.owner != null)
        {
            if (b.owner.team != team) team.FSM.nextStateType = AIStateType.TeamDefence;
            else stopPressers();
            return;
        }
        if (b.passTarget != null)
        {
            if (b.passTarget.team == team) press(b.passTarget);
            return;
        }
        var chosen = nearestToBall(_pressDistance, true);
        if (chosen != null) press(chosen);
    }

    public override float GetExecuteTimeSpan() => 0.01f;
}
