using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>
/// Stands goal-side of a dangerous rival: 250 short of it on the line from the own goal, but
/// never nearer the goal than 450. The rival is the player's <see cref="Player.markingPlayer"/>.
/// </summary>
public sealed class MarkState : PlayerState
{
    public const float GoalSideGap = 250f;
    public const float MinGoalDistance = 450f;

    private float _r;
    private Pitch _pitch = null!;

    public MarkState(Player player) : base(player) { renew(); }

    // A fresh draw for each entry, as a new state object would make.
    public override void renew() => _r = random();

    public override void Enter()
    {
        _pitch = player.pitch;
        player.clearSpots(null);
    }

    public override void Execute() => aim();

    /// <summary>
    /// Heads for the goal-side point of the rival where the rival is now. The side calls it at every
    /// defence step while it keeps this marker, so the marker follows a running rival instead of
    /// walking to where the rival stood when marking began.
    /// </summary>
    public void aim()
    {
        var rival = player.markingPlayer;
        if (rival == null) return;
        var spot = _pitch.getPitchSpotByScreen(markPoint(player, rival));
        var heading = player.lastTargetSpot ?? player.currTargetSpot;
        if (spot == heading) return;
        // Finish the step under way, then turn to the new point.
        if (player.nextTargetSpotsCount() > 0) player.clearSpots(player.currTargetSpot);
        player.addTargetSpot(spot);
    }

    /// <summary>250 short of the rival on the line from the own goal, never nearer that goal than 450.</summary>
    public static Vector2 markPoint(Player marker, Player rival)
    {
        var goal = marker.myGoalSpot.position;
        var toRival = rival.position - goal;
        var direction = toRival.LengthSquared() > 1e-6f ? Vector2.Normalize(toRival) : Vector2.Zero;
        var distance = MathF.Max(rival.rivalGoalPostDist - GoalSideGap, MinGoalDistance);
        return goal + direction * distance;
    }

    public override void Exit()
    {
        player.markingPlayer = null;
        base.Exit();
    }

    public override float GetExecuteTimeSpan() => 0.1f + 0.1f * _r;
}
