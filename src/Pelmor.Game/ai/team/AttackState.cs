using Pelmor.Game.Match;

namespace Pelmor.Game.AI.TeamStates;

/// <summary>
/// The side has the ball (TeamAttack): it lines up for the score and time, sends a pass's receiver
/// to meet the ball, its nearest player to a loose ball, and keeps a forward in the striker region.
/// It hands over to defence as soon as a rival holds the ball.
/// </summary>
public sealed class AttackState : TeamState
{
    /// <summary>Nobody farther from a loose ball's target than this goes for it.</summary>
    public const float MaxPressDistance = 2000f;

    public AttackState(Team team, int pressDistance) : base(team, pressDistance) { }

    public override void formationControl()
    {
        int own = ownScore, rival = rivalScore;
        if (isSecondHalf)
        {
            if (rival >= own) setFormation(TeamPositionSet.Offensive, _pitch.F_0_2_1);
            else setFormation(TeamPositionSet.Defensive, _pitch.F_1_2_0);
        }
        else if (rival - own >= 3) setFormation(TeamPositionSet.Offensive, _pitch.F_0_2_1);
        else setFormation(TeamPositionSet.Normal, _pitch.F_1_1_1);
    }

    public override void Execute()
    {
        if (!isReady) return;
        var owner = _ball.owner;
        if (owner != null && owner.team != team)
        {
            team.FSM.nextStateType = AIStateType.TeamDefence;
            return;
        }
        pressControl();
        forwardControl();
    }

    public void pressControl()
    {
        if (_ball.owner != null)
        {
            stopPressers();
            return;
        }
        var receiver = _ball.passTarget;
        if (receiver != null)
        {
            stopPressers();
            // The receiver runs to meet the ball; a rival's receiver is the other side's business.
            if (receiver.team == team) receiver.FSM.nextStateType = AIStateType.Pressing;
            return;
        }

        Player? chosen = null;
        var bestDist = float.MaxValue;
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            var d = players[i].ballTargetDist;
            if (d > _pressDistance || !(d < MaxPressDistance) || d >= bestDist) continue;
            chosen = players[i];
            bestDist = d;
        }
        if (chosen == null || chosen.FSM.currStateType == AIStateType.Pressing) return;
        if (findPressingPlayer() != null) stopPressers();
        chosen.FSM.nextStateType = AIStateType.Pressing;
    }

    public void forwardControl()
    {
        Player? forward = null, candidate = null;
        var st = _pitch.ST_Region;
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            var type = p.FSM.currStateType;
            if (type == AIStateType.Forward) forward = p;
            if ((type == AIStateType.Idle || type == AIStateType.Running) && p.pitchRegion == st) candidate = p;
        }
        if (candidate == null) return;
        candidate.FSM.nextStateType = AIStateType.Forward;
        if (forward != null) forward.FSM.nextStateType = AIStateType.Idle;
    }

    public override void Exit()
    {
        stopPressers();
        stopForward();
    }

    /// <summary>The first pressing player found goes back to Idle.</summary>
    public void stopPressers() => sendFirstToIdle(AIStateType.Pressing);

    public void stopForward() => sendFirstToIdle(AIStateType.Forward);

    public override float GetExecuteTimeSpan() => 0.01f;
}
