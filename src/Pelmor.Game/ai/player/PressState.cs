using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>
/// Goes for the ball: to where a loose ball is heading, to where a carrier's run is going, or, for
/// a goalkeeper facing a shot, out of the goal on the line of the shot.
/// </summary>
public sealed class PressState : PlayerState
{
    /// <summary>How far off its goal line a keeper steps towards the shooter.</summary>
    public const float ShotBlockDistance = 240f;
    /// <summary>Spots of a kept run that the new target replaces.</summary>
    private const int ReplacedRunSpots = 3;

    private readonly List<PitchSpot> _keptRun = new(16);
    private float _r;
    private Ball _ball = null!;
    private Pitch _pitch = null!;

    public PressState(Player player) : base(player) { renew(); }

    // A fresh draw for each entry, as a new state object would make.
    public override void renew() => _r = random();

    public override void Enter()
    {
        _ball = player.ball;
        _pitch = player.pitch;
    }

    public override void Execute() => pressControl();

    public void pressControl()
    {
        var owner = _ball.owner;
        var target = _ball.targetSpot;
        if (player.nextTargetSpotsCount() == 0 || owner != null)
        {
            player.clearSpots(null);
            if (owner == null || owner.nextTargetSpotsCount() == 0)
            {
                if (target == null) return;
                if (target.spotType == PitchSpotType.Goal && player.isGK)
                {
                    protectGoalPost();
                    return;
                }
                // A goal spot is refused by the path, so a field player never chases into the net.
                player.addTargetSpot(target);
                return;
            }
            // Head for where the carrier is going: its last spot, or the third one still ahead.
            var ahead = owner.nextTargetSpotsCount();
            var path = owner.targetSpots;
            player.addTargetSpot(ahead <= 2 ? path[^1] : path[owner.currTargetSpotIterator + 2]);
            return;
        }

        // A free ball (in flight) while this player still runs a path.
        if (target == null) return;
        var run = player.targetSpots;
        var from = player.currTargetSpotIterator;
        for (var i = from; i < run.Count; i++)
            if (run[i] == target) return;

        _keptRun.Clear();
        var left = run.Count - from;
        if (left > ReplacedRunSpots)
            for (var i = from + ReplacedRunSpots; i < run.Count; i++) _keptRun.Add(run[i]);

        player.clearSpots(null);
        if (target.spotType == PitchSpotType.Goal && player.isGK)
        {
            protectGoalPost();
            return;
        }
        player.addTargetSpot(target);
        if (_keptRun.Count == 0) return;
        player.targetSpotControl(_keptRun[0].position, true);
        for (var i = 1; i < _keptRun.Count; i++) player.addTargetSpot(_keptRun[i]);
    }

    /// <summary>The keeper steps out towards the shooter on the line of the shot and marks the spot.</summary>
    public void protectGoalPost()
    {
        var target = _ball.targetSpot;
        if (target == null) return;
        var towardsBall = _ball.position - target.position;
        var direction = towardsBall.LengthSquared() > 1e-6f ? Vector2.Normalize(towardsBall) : Vector2.Zero;
        var block = target.position + Pitch.keeperLineUpShift(player.team) + direction * ShotBlockDistance;
        var spot = _pitch.getPitchSpotByScreen(block);
        player.addTargetSpot(spot);
        // Left on: the keeper's mark stays until the spot is selected again.
        spot.select(player.clr, -1);
    }

    public override float GetExecuteTimeSpan() => 0.005f + 0.01f * _r;
}
