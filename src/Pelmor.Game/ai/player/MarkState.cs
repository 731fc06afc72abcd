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

    private readonly float _r;
    private Pitch _pitch = null!;

    public MarkState(Player player) : base(player) { _r = random(); }

    public override void Enter()
    {
        _pitch = player.pitch;
        player.clearSpots(null);
    }

    public override void Execute()
    {
        var rival = player.markingPlayer;
        if (rival == null) return;
        var goal = player.myGoalSpot.position;
        var toRival = rival.position - goal;
        var direction = toRival.LengthSquared() > 1e-6f ? Vector2.Normalize(toRival) : Vector2.Zero;
        var distance = MathF.Max(rival.rivalGoalPostDist - GoalSideGap, MinGoalDistance);
        player.addTargetSpot(_pitch.getPitchSpotByScreen(goal + direction * distance));
    }

    public override void Exit()
    {
        player.markingPlayer = null;
        base.Exit();
    }

    public override float GetExecuteTimeSpan() => 0.1f + 0.1f * _r;
}
