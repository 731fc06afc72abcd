using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>
/// The ball carrier. A computer carrier runs at the rival goal and shoots from close range; a
/// computer goalkeeper plays the ball out to a safe spot. The user's carriers decide nothing here.
/// </summary>
public sealed class DribblingState : PlayerState
{
    /// <summary>A computer carrier shoots from nearer than this to the goal's middle.</summary>
    public const float ShootDistance = 560f;

    public DribblingState(Player player) : base(player) { }

    public override void Execute()
    {
        if (ball.owner != player || player.FSM.controlType != AIControlType.FullAI) return;
        if (player.isGK)
        {
            var safe = player.findAvailableSpotForGK();
            if (safe != null) player.passInSeconds(safe, 0.2f);
            return;
        }
        if (player.rivalGoalPostDist < ShootDistance && player.rivalGoalSpots.Count == 5)
        {
            var aim = player.rivalGoalSpots[1 + (int)(random() * 2.99f)];
            var power = (int)(Config.playerMinShootPower + random() * (Config.playerMaxShootPower - Config.playerMinShootPower));
            player.shootInSeconds(aim, power, 0.1f);
            return;
        }
        if (player.nextTargetSpotsCount() > 0 || player.rivalGoalSpots.Count < 3) return;
        var toGoal = player.rivalGoalSpots[2].position - player.position;
        if (toGoal.LengthSquared() < 1f) return;
        player.targetSpotControl(player.position + Vector2.Normalize(toGoal) * (3 * Config.spotSize), true);
    }

    /// <summary>The one decision a carrier makes on receiving the ball; nothing yet.</summary>
    public void runOnce() { }

    public override void Exit() { }

    public override float GetExecuteTimeSpan() => player.isGK ? 0.002f : 0.003f;
}
