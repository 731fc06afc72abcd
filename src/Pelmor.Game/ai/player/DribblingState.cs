using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Platform.Randomness;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>
/// The ball carrier. Each decision tries, in order: a quick shot close to goal, a goalkeeper's
/// clearance, a long shot from the striker region, a run with the ball or a pass into space next
/// to a team-mate. Runs and passes go to the best of up to thirty scored candidate spots. The
/// user's carriers only get the quick shot, the clearance and the escape run on receiving.
/// </summary>
public sealed class DribblingState : PlayerState
{
    public const float QuickShootDistance = 450f;
    public const float GKPressureDistance = 230f;
    public const float GKMaxGoalDistance = 370f;
    public const float EscapePressureDistance = 300f;
    public const float ActionDelay = 0.2f;
    /// <summary>Distances to the rival goal are scored against this (about the pitch's length).</summary>
    public const float GoalDistanceScale = 1800f;
    public const float CrowdCheckDistance = 320f;
    /// <summary>A pass into space must travel at least four spots.</summary>
    public const float MinPassTargetDistance = 4 * Config.spotSize;
    public const string PassBubble = "PASS";
    /// <summary>A carrier held up nearer the rival goal than this shoots rather than passes.</summary>
    public const float HoldShotDistance = 900f;

    // Candidate spots live in lists the state owns, so a decision allocates nothing.
    private readonly List<PitchSpot> _candidates = new(32);
    private readonly List<PitchSpot> _mateSpots = new(8);
    private readonly CarrierJudgement _judgement = new();
    private Ball _ball = null!;
    private Pitch _pitch = null!;
    private float _executeTimeSpan;
    // The nearest the carrier has come to the rival goal in this possession, and since when.
    private float _closestToGoal;
    private float _progressAt;

    public DribblingState(Player player) : base(player) { }

    /// <summary>The carrier's private copy of its side's weights (the keeper's own weights on top).</summary>
    public AISettings aiSettings { get; private set; } = new();

    public override void Enter()
    {
        _ball = player.ball;
        _pitch = player.pitch;
        _closestToGoal = player.rivalGoalPostDist;
        _progressAt = player.Time.FixedTime;
        var side = player.team.aiSettings;
        aiSettings = new AISettings
        {
            seingGoalMult = side.seingGoalMult,
            safeAroundMult = side.safeAroundMult,
            goalDistMult = side.goalDistMult,
            level = side.level,
        };
        if (!player.isGK) return;
        aiSettings.safeAroundMult = 0.6f;
        aiSettings.goalDistMult = 0.35f;
        aiSettings.seingGoalMult = 0.05f;
    }

    public override void Execute()
    {
        if (_ball.owner != player) return;
        if (quickShootControl()) return;
        if (player.isGK && gkControl()) return;
        if (player.FSM.controlType != AIControlType.FullAI) return;
        if (holdControl()) return;
        // A carrier still running a longer path is left alone.
        if (player.nextTargetSpotsCount() < 2) calc(false);
    }

    /// <summary>
    /// A carrier that has not come a spot nearer the rival goal for longer than the hold limit lets
    /// the ball go: a shot where it sees the goal, else a pass to the free team-mate nearest that
    /// goal, else a long kick towards it. Without this a carrier could circle midfield for half a
    /// match, every run it picked as good as the one before.
    /// </summary>
    public bool holdControl()
    {
        // The step's clock, not the frame's: the release must fall on the same step at any frame rate.
        var now = player.Time.FixedTime;
        var toGoal = player.rivalGoalPostDist;
        if (toGoal < _closestToGoal - Config.spotSize)
        {
            _closestToGoal = toGoal;
            _progressAt = now;
            return false;
        }
        if (now - _progressAt <= Config.AIHoldSeconds) return false;
        // The best distance so far stays: a release that does not go off is tried again at the next
        // limit, unless the carrier has since come nearer than it ever was.
        _progressAt = now;
        // The carrier stops for the release, so the ball stays where the pass was judged from.
        player.clearSpots(null);
        if (toGoal < HoldShotDistance && player.isSeeingGoalPost(true))
        {
            LongShot(player.context.rng);
            return true;
        }
        var mate = freeMateNearestGoal();
        if (mate != null)
        {
            player.passInSeconds(mate.currSpot, ActionDelay);
            return true;
        }
        LongShot(player.context.rng);
        return true;
    }

    // A team-mate a pass can reach uncut, at least four spots from the ball; the one nearest the rival goal.
    private Player? freeMateNearestGoal()
    {
        var ballSpot = _ball.currSpot ?? player.currSpot;
        var ballAt = _ball.position;
        Player? best = null;
        var bestDist = float.MaxValue;
        var mates = player.team.players;
        for (var i = 0; i < mates.Count; i++)
        {
            var mate = mates[i];
            if (mate == player || mate.freeze) continue;
            // From the ball itself, not the carrier's spot: a carrier between two spots is up to half a
            // spot nearer, and a pass to less than the pass minimum is refused when it is due.
            if (Vector2.Distance(mate.currSpot.position, ballAt) < MinPassTargetDistance) continue;
            var d = mate.rivalGoalPostDist;
            if (d >= bestDist) continue;
            if (_pitch.isLaneCut(player.team, ballSpot, mate.currSpot, Config.ballPassSpeed, ActionDelay)) continue;
            best = mate;
            bestDist = d;
        }
        return best;
    }

    public override void Exit() { }

    public override float GetExecuteTimeSpan()
    {
        _executeTimeSpan = player.isGK ? 0.002f : 0.003f;
        return _executeTimeSpan;
    }

    /// <summary>From close in with a clear view: a shot at minimum power after 0.2 s.</summary>
    public bool quickShootControl()
    {
        // Distance first: it is the cheap test, and neither draws a random number.
        if (player.rivalGoalPostDist >= QuickShootDistance) return false;
        if (!player.isSeeingGoalPost(false)) return false;
        var goal = player.rivalGoalSpots;
        // Up to and including count − 2 from the shooter's left: the goal spot on its far right is never aimed at.
        var aim = Pitch.goalSpotFromLeft(player.team, goal, player.context.rng.Range(0, goal.Count - 1));
        player.shootInSeconds(aim, Config.playerMinShootPower, ActionDelay);
        return true;
    }

    /// <summary>A keeper under pressure near its goal kicks the ball to a free team-mate or a safe spot.</summary>
    public bool gkControl()
    {
        if (player.FSM.controlType == AIControlType.Suspended) return false;
        if (_pitch.checkAroundSpot(player.currSpot, player.rivalTeam, null, GKPressureDistance) >= 1f) return false;
        if (player.myGoalPostDist > GKMaxGoalDistance) return false;
        if (player.nextTargetSpotsCount() > 0) return false;

        PitchSpot? target = null;
        var mates = player.team.players;
        for (var i = 0; i < mates.Count; i++)
        {
            var mate = mates[i];
            if (mate.isGK) continue;
            var d = mate.ballTargetDist;
            if (!(d > 300f && d < 900f)) continue;
            if (_pitch.checkAroundSpot(mate.currSpot, mate.rivalTeam, mate, 300f) <= 0.9f) continue;
            if (!mate.isSeeingBall(ActionDelay)) continue;
            target = mate.currSpot;
            break;
        }
        target ??= player.findAvailableSpotForGK();
        if (target == null) return false;
        // The clearance is a shot at minimum power to the spot.
        player.shootInSeconds(target, Config.playerMinShootPower, ActionDelay);
        return true;
    }

    /// <summary>The long-shot chance: a view of the goal (keeper aside) and nearness to it.</summary>
    public float shootCalc() =>
        (player.isSeeingGoalPost(true) ? 0.7f : 0f) + 0.3f * (1f - player.rivalGoalPostDist / GoalDistanceScale);

    /// <summary>Chooses and starts a long shot, a run or a pass; with runOnly only a run.</summary>
    public void calc(bool runOnly)
    {
        var team = player.team;
        var rivals = player.rivalTeam;
        var random = player.context.rng;
        var ballSpot = _ball.currSpot ?? player.currSpot;

        if (!runOnly && _pitch.getClosestRegion(player.currSpot, team.isTeamA) == _pitch.ST_Region && shootCalc() > 0.9f)
        {
            LongShot(random);
            return;
        }

        player.getSpotsAround(4, 0, 30, _candidates);
        var runCount = _candidates.Count;
        var passDelay = random.Range(0.2f, 0.3f);
        var passSpeed = Config.ballPassSpeed;

        // NORMAL and up weigh risk, room and shooting spots on top of the spot score.
        var judgementWeight = CarrierJudgement.levelWeight(aiSettings.level);
        _judgement.clear();
        var mates = team.players;
        for (var i = 0; i < mates.Count; i++)
        {
            var mate = mates[i];
            if (mate == player) continue;
            // The hint only shows on the user's side, so the lane test is only worth making there.
            if (team.isMyTeam && (mate.isInRegion(mate.currSpot, _pitch.ST_Region) || mate.isInRegion(mate.currSpot, _pitch.MC_Region)) &&
                !_pitch.isLaneCut(team, ballSpot, mate.currSpot, passSpeed, passDelay))
                mate.showBubble(PassBubble);
            mate.getSpotsAround(3, 0, 60, _mateSpots);
            _candidates.AddRange(_mateSpots);
            _judgement.addReceiver(mate, _mateSpots.Count);
        }

        var seeingGoalSpeed = Config.playerMinShootPower;
        // Nearness is measured to the goal's first spot from the carrier's left, on either side.
        var firstGoalSpot = Pitch.goalSpotFromLeft(team, player.rivalGoalSpots, 0).position;
        PitchSpot? best = null;
        var bestIndex = -1;
        var bestScore = 0f;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var candidate = _candidates[i];
            if (candidate == player.currSpot || candidate == player.currTargetSpot) continue;
            var isRun = i < runCount;
            if (!isRun)
            {
                if (runOnly) break;
                if (Vector2.Distance(candidate.position, player.currSpot.position) < MinPassTargetDistance) continue;
            }
            var score = _pitch.checkAroundSpot(candidate, rivals, null, CrowdCheckDistance) * aiSettings.safeAroundMult;
            var nearness = aiSettings.goalDistMult * (1f - Vector2.Distance(candidate.position, firstGoalSpot) / GoalDistanceScale);
            // A candidate that could not beat the best so far even with the goal in view and the
            // most its judgement could add is passed over before its costly parts: the lane test and
            // a ray to every goal spot. The bound adds the same terms in the same order, each at
            // least as large, and a rounded sum never shrinks when an addend grows, so it is never
            // below the score; none of the tests changes anything, so whatever is passed over could
            // not have been picked.
            var passIndex = isRun ? -1 : i - runCount;
            var judgementBound = judgementWeight > 0f ? _judgement.bonusBound(player, candidate, passIndex, judgementWeight) : 0f;
            var bound = (score + MathF.Max(0f, aiSettings.seingGoalMult)) + nearness;
            if (judgementWeight > 0f) bound += judgementBound;
            if (!(bound > bestScore)) continue;
            if (isRun)
            {
                _pitch.getRivalIntersect(team, ballSpot, candidate, player.speed, out var cutter, 0f);
                if (cutter != null && !cutter.freeze) continue;
            }
            else if (_pitch.isLaneCut(team, ballSpot, candidate, passSpeed, passDelay)) continue;
            if (_pitch.isSpotSeeingGoalPost(candidate, team, seeingGoalSpeed, false)) score += aiSettings.seingGoalMult;
            score += nearness;
            if (judgementWeight > 0f)
            {
                if (!(score + judgementBound > bestScore)) continue;
                score += _judgement.bonus(player, candidate, passIndex, ballSpot, passDelay, judgementWeight);
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
                bestIndex = i;
            }
        }

        if (best == null) return;
        if (bestIndex < runCount) player.targetSpotControl(best.position, false);
        else player.passInSeconds(best, passDelay);
    }

    /// <summary>The escape run of a carrier that has just received the ball with a rival close by.</summary>
    public void runOnce()
    {
        if (_pitch.checkAroundSpot(player.currSpot, player.rivalTeam, null, EscapePressureDistance) >= 1f) return;
        if (player.isGK || player.nextTargetSpotsCount() > 0) return;
        if (player.FSM.controlType == AIControlType.Suspended) return;
        calc(true);
    }

    // A shot of random power at a random spot across the goal mouth, one spot wider on each side.
    private void LongShot(Rng random)
    {
        var min = Config.playerMinShootPower;
        var max = Config.playerMaxShootPower;
        var power = random.Range(min, max);
        var spread = (int)MathF.Round((float)power / max);
        var goal = player.rivalGoalSpots;
        var index = Pitch.goalLineIndexFromLeft(player.team, goal, random.Range(goal[0].index - spread, goal[^1].index + spread));
        var aimed = _pitch.getPitchSpotByIndex(index);
        if (aimed == null) return;
        player.shootInSeconds(_pitch.getGoalSpotToShoot(aimed), power, power * 0.0002f);
    }
}
