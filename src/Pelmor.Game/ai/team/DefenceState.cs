using Pelmor.Game.AI.PlayerStates;
using Pelmor.Game.Match;

namespace Pelmor.Game.AI.TeamStates;

/// <summary>
/// A rival has the ball (TeamDefence): the side lines up for the score and time, puts up to two
/// markers on rivals near its goal (NORMAL level and above) and keeps one presser on the ball. It
/// hands over to attack as soon as it wins the ball back.
/// </summary>
public sealed class DefenceState : TeamState
{
    /// <summary>Rivals farther than this from the own goal are left unmarked.</summary>
    public const float MarkGoalDistance = 700f;
    /// <summary>A marker is taken only from own players this close to the rival.</summary>
    public const float MarkerReach = 200f;
    public const int MaxMarkers = 2;

    private readonly List<Player> _chosenMarkers = new(MaxMarkers);
    private readonly List<Player> _markers = new(Config.playerCount);

    public DefenceState(Team team, int pressDistance) : base(team, pressDistance) { }

    public override void formationControl()
    {
        if (isSecondHalf)
        {
            if (ownScore > rivalScore) setFormation(TeamPositionSet.Defensive, team.readyFormation);
            else setFormation(TeamPositionSet.Offensive, _pitch.F_1_1_1);
        }
        else setFormation(TeamPositionSet.Normal, _pitch.F_2_1_0);
    }

    public override void Execute()
    {
        if (!isReady) return;
        var owner = _ball.owner;
        if (owner != null && owner.team == team)
        {
            team.FSM.nextStateType = AIStateType.TeamAttack;
            return;
        }
        if (team.aiSettings.level >= AILevelEnum.NORMAL) markControl();
        pressControl(false);
    }

    public void markControl()
    {
        _chosenMarkers.Clear();
        var rivals = _match.getRivalTeam(team).players;
        var players = team.players;
        for (var r = 0; r < rivals.Count; r++)
        {
            var rival = rivals[r];
            if (rival.rivalGoalPostDist > MarkGoalDistance || _ball.owner == rival) continue;
            if (_chosenMarkers.Count == MaxMarkers) break;
            // A rival already marked keeps its marker, however far it has run from him: the reach
            // below is for taking a marker up, and a marker that let go at 200 never followed anyone.
            var marker = currentMarkerOf(rival);
            if (marker != null)
            {
                if (marker.FSM.state is MarkState marking) marking.aim();
                _chosenMarkers.Add(marker);
                continue;
            }
            var region = _pitch.getClosestRegion(rival.currSpot, team.isTeamA);
            var bestDist = 2000f;
            for (var i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p.isGK || p.pitchRegion != region || _chosenMarkers.Contains(p)) continue;
                var type = p.FSM.currStateType;
                if (type == AIStateType.Running || type == AIStateType.Pressing) continue;
                var d = System.Numerics.Vector2.Distance(p.position, rival.position);
                if (d >= bestDist || d > MarkerReach) continue;
                marker = p;
                bestDist = d;
            }
            if (marker == null) continue;
            marker.markingPlayer = rival;
            marker.FSM.nextStateType = AIStateType.Marking;
            _chosenMarkers.Add(marker);
        }
        findMarkerPlayers(_markers);
        for (var i = 0; i < _markers.Count; i++)
            if (!_chosenMarkers.Contains(_markers[i])) _markers[i].FSM.nextStateType = AIStateType.Idle;
    }

    // The own player marking that rival now, unless it has been chosen for another or is busy.
    private Player? currentMarkerOf(Player rival)
    {
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.markingPlayer != rival || _chosenMarkers.Contains(p)) continue;
            if (p.FSM.currStateType != AIStateType.Marking || p.FSM.nextStateType != AIStateType.Marking) continue;
            return p;
        }
        return null;
    }

    /// <summary>
    /// Picks the one presser. For a held ball the score favours players near the ball's target
    /// and in its direction as seen from the pitch's origin; for a free ball only nearness counts.
    /// With nobody inside the press distance, a second pass lifts the limit and favours the
    /// midfield and striker regions.
    /// </summary>
    public void pressControl(bool ignorePressDistance)
    {
        var target = _ball.targetSpot;
        var owner = _ball.owner;
        var reference = target != null ? OriginAngle(_ball.position, target.position) : 0f;
        float heldBest = 0f, freeBest = 0f;
        Player? chosen = null;
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.isGK && owner != null) continue;
            var bonus = 0f;
            var ballTargetDist = p.ballTargetDist;
            if (ignorePressDistance)
            {
                var region = p.pitchRegion;
                if (region == _pitch.MC_Region || region == _pitch.ML_Region || region == _pitch.MR_Region) bonus = 0.5f;
                else if (region == _pitch.ST_Region) bonus = 0.8f;
            }
            else if (ballTargetDist > _pressDistance) continue;

            var closeness = (Config.gameSize.Y - ballTargetDist) / Config.gameSize.Y * 0.3f;
            if (owner != null)
            {
                var diff = MathF.Abs(reference - OriginAngle(_ball.position, p.position));
                var score = bonus + closeness + (1f - diff / 180f) * 0.7f;
                if (score > heldBest)
                {
                    heldBest = score;
                    chosen = p;
                }
            }
            else if (closeness > freeBest)
            {
                freeBest = closeness;
                chosen = p;
            }
        }

        if (chosen != null)
        {
            if (chosen.FSM.currStateType == AIStateType.Pressing) return;
            stopPresser();
            // A player still running a path is left to finish it.
            if (chosen.FSM.currStateType == AIStateType.Running && chosen.nextTargetSpotsCount() > 0) return;
            chosen.FSM.nextStateType = AIStateType.Pressing;
            return;
        }
        if (!ignorePressDistance) pressControl(true);
    }

    public override void Exit()
    {
        stopMarkers();
        stopPresser();
    }

    public void stopMarkers() => sendAllToIdle(AIStateType.Marking);

    public void stopPresser() => sendAllToIdle(AIStateType.Pressing);

    /// <summary>Every player of the side that marks or has been asked to.</summary>
    public List<Player> findMarkerPlayers()
    {
        var result = new List<Player>(Config.playerCount);
        findMarkerPlayers(result);
        return result;
    }

    public void findMarkerPlayers(List<Player> result)
    {
        result.Clear();
        var players = team.players;
        for (var i = 0; i < players.Count; i++)
        {
            var fsm = players[i].FSM;
            if (fsm.currStateType == AIStateType.Marking || fsm.nextStateType == AIStateType.Marking) result.Add(players[i]);
        }
    }

    public override float GetExecuteTimeSpan() => 0.001f;

    // The angle between two points taken as vectors from the pitch's origin, 0..180 degrees.
    private static float OriginAngle(System.Numerics.Vector2 a, System.Numerics.Vector2 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        var cos = Math.Clamp(System.Numerics.Vector2.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
