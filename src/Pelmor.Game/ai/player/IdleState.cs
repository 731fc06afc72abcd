using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>
/// The resting state: a field player keeps finding a free spot in its own region; the goalkeeper
/// keeps a point 240 out from its goal on the line to the ball.
/// </summary>
public sealed class IdleState : PlayerState
{
    /// <summary>How far out of its goal the keeper stands, towards the ball.</summary>
    public const float GoalPostGuardDistance = 240f;

    // Region head-counts are asked every decision; one list per state is enough.
    private readonly List<Player> _regionMates = new(Config.playerCount);
    private float _r;
    private Ball _ball = null!;
    private Pitch _pitch = null!;

    public IdleState(Player player) : base(player) { renew(); }

    // A fresh draw for each entry, as a new state object would make.
    public override void renew() => _r = random();

    public override void Enter()
    {
        _ball = player.ball;
        _pitch = player.pitch;
        if (player.isGK) gotoGoalPost();
    }

    public override void Execute()
    {
        if (player.isGK) gkControl();
        else playerControl();
    }

    public void gotoGoalPost()
    {
        var goal = player.myGoalSpot.position;
        var toBall = _ball.position - goal;
        var direction = toBall.LengthSquared() > 1e-6f ? Vector2.Normalize(toBall) : Vector2.Zero;
        // The keeper lines up a touch to the side of the goal's middle spot, mirrored for the top goal.
        var guard = goal + Pitch.keeperLineUpShift(player.team) + direction * GoalPostGuardDistance;
        player.addTargetSpot(_pitch.getPitchSpotByScreen(guard));
    }

    public void gkControl()
    {
        var owner = _ball.owner;
        if (owner == null || owner.team != player.team) gotoGoalPost();
        // Goal spots are never path spots, so this keeps the keeper where it is while its side has the ball.
        else player.addTargetSpot(player.myGoalSpot);
    }

    public void playerControl()
    {
        if (player.nextTargetSpotsCount() > 0) player.clearSpots(null);
        _pitch.getPlayersInRegion(player.team, player.pitchRegion, _regionMates);
        if (_regionMates.Count > 1) player.changeRegion();
        player.addTargetSpot(player.findAvailableSpotOnRegion(2));
    }

    public override float GetExecuteTimeSpan() => player.isGK ? 0.005f + 0.005f * _r : 0.02f + 0.02f * _r;
}
