using Pelmor.Game.Match;
using Pelmor.Game.Net;

namespace Pelmor.Game.AI.TeamStates;

/// <summary>What both team states share: the side, the match's ball, pitch and match, and role look-ups.</summary>
public abstract class TeamState : IState
{
    protected TeamState(Team team, int pressDistance)
    {
        this.team = team;
        _pressDistance = pressDistance;
    }

    public Team team { get; }
    protected readonly int _pressDistance;
    protected Ball _ball = null!;
    protected Pitch _pitch = null!;
    protected Match.Match _match = null!;

    public int pressDistance => _pressDistance;

    /// <summary>Takes ball, pitch and match, then picks the formation for the score and time.</summary>
    public void Enter()
    {
        var first = team.players.Count > 0 ? team.players[0] : null;
        _ball = first?.ball!;
        _pitch = first?.pitch!;
        _match = team.context.match;
        if (_ball == null || _pitch == null || _match == null) return;
        formationControl();
    }

    public abstract void Execute();
    public abstract void Exit();
    public abstract float GetExecuteTimeSpan();
    public abstract void formationControl();

    /// <summary>The first of the side's players, in list order, that is pressing; or null.</summary>
    public Player? findPressingPlayer()
    {
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
            if (players[i].FSM.currStateType == AIStateType.Pressing) return players[i];
        return null;
    }

    protected bool isReady => _ball != null && _pitch != null && _match != null;

    /// <summary>Less than half the match time is left.</summary>
    protected bool isSecondHalf => _match.remainingTime < Config.matchTime / 2f;

    protected int ownScore => _match.getScore(team.isTeamA);
    protected int rivalScore => _match.getScore(!team.isTeamA);

    protected void setFormation(TeamPositionSet positionSet, List<PitchRegion> formation)
    {
        team.positionSet = positionSet;
        team.setFormation(formation);
    }

    /// <summary>Sends the first player found in a state back to Idle; false when there was none.</summary>
    protected bool sendFirstToIdle(AIStateType type)
    {
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i].FSM.currStateType != type) continue;
            players[i].FSM.nextStateType = AIStateType.Idle;
            return true;
        }
        return false;
    }

    /// <summary>Sends every player in a state back to Idle.</summary>
    protected void sendAllToIdle(AIStateType type)
    {
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
            if (players[i].FSM.currStateType == type) players[i].FSM.nextStateType = AIStateType.Idle;
    }
}
