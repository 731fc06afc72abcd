using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Match;

namespace Pelmor.Sim;

/// <summary>
/// A scripted person playing the user's side (team A) the way a finger does: it only puts the
/// touches into the match's input queue that the match screen's pointer handlers put there (a
/// press and drag on a player for a run, a press and tap on a team-mate for a pass, a press held on
/// the pitch in front of the goal and let go for a shot). It sees the match, decides, and its finger
/// follows a reaction time later; one finger, one gesture at a time, with a pause to think between.
/// Its intentions are those of a person who has played a few matches:
/// <list type="bullet">
/// <item>near the rival goal, with the goal mouth in view past the field players: hold until the
/// power bar is full and shoot at the goal's side away from the keeper;</item>
/// <item>elsewhere: tap a free team-mate whose lane is open (one clearly further up, or one about
/// level when a rival presses the carrier); else drag the carrier a few spots into the open, of the
/// runs towards the goal the one that keeps furthest from the rivals;</item>
/// <item>without the ball: leave the defending to the team, whose players press, mark and cover by
/// themselves. A finger dragging one defender at a time about every 0.7 s does worse than they do
/// (it pulls that player out of its region, and the others then cover for it).</item>
/// </list>
/// Its own generator, seeded with the match's seed, draws its timings, so a seed replays the same
/// match.
/// </summary>
public sealed class HumanStandIn
{
    /// <summary>From seeing a situation to the finger acting on it (seconds), and how much that varies.</summary>
    public const float ReactionSeconds = 0.25f;
    public const float ReactionSpread = 0.05f;
    /// <summary>The pause between the end of one gesture and the next decision.</summary>
    public const float ThinkMin = 0.25f, ThinkMax = 0.5f;
    /// <summary>How long a drag takes, and how many finger moves it is made of.</summary>
    public const float DragSeconds = 0.2f;
    public const int DragMoves = 4;
    /// <summary>How far a run with the ball is drawn, in spots.</summary>
    public const int RunSpots = 4;
    /// <summary>Nearer the rival goal's middle than this, with the goal in view, the carrier shoots.</summary>
    public const float ShootDistance = 800f;
    /// <summary>How long a shot's press is held: the power bar fills in half a second, and a person lets go a little after.</summary>
    public const float ShotHoldMin = 0.5f, ShotHoldMax = 0.65f;
    /// <summary>A team-mate at least this much nearer the goal, with no rival this close, is tapped for a pass.</summary>
    public const float PassGain = 150f, FreeMateDistance = 120f;
    /// <summary>A rival this near the carrier presses it; a rival this near a pass's line blocks it.</summary>
    public const float PressedDistance = 250f, LaneWidth = 80f;
    /// <summary>
    /// Choosing a run: a path's room (the nearest rival's distance from it) counts up to RoomCap,
    /// and straight at the goal is worth ForwardWeight more room than square.
    /// </summary>
    public const float RoomCap = 250f, ForwardWeight = 60f;

    /// <summary>
    /// The speed grade the user's own team has when it meets rivals of a level: a new team runs at
    /// EASY's speed, and each star (from the fans that winning brings) makes it a grade faster. The
    /// domestic cup's EASY rivals come before the first star, its NORMAL rungs about when it comes;
    /// the international and champions cups' HARD and VERY_HARD rivals at the second and third.
    /// </summary>
    public static AILevelEnum teamLevelAgainst(AILevelEnum rival) => rival <= AILevelEnum.EASY ? AILevelEnum.EASY : rival;

    private readonly Match _match;
    private readonly Ball _ball;
    private readonly Random _random;
    // The finger's touches still to come, by game time, in order.
    private readonly Queue<(float at, MatchInput input)> _finger = new();
    private float _nextDecisionAt;
    private Player? _ownerSeen;

    public HumanStandIn(Match match, Ball ball, int seed)
    {
        _match = match;
        _ball = ball;
        _random = new Random(seed);
    }

    private Team side => _match.teamA;

    /// <summary>Called before each frame: the finger's due touches go into the queue, and it decides again when free.</summary>
    public void frame()
    {
        var now = _match.Time.Time;
        while (_finger.Count > 0 && _finger.Peek().at <= now) _match.input.enqueue(_finger.Dequeue().input);
        if (_match.state != MatchStateEnum.PLAYING)
        {
            _finger.Clear();
            _nextDecisionAt = now + ReactionSeconds;
            return;
        }
        // A new owner is a new situation: the person reacts to it as soon as the finger is free.
        var owner = _ball.owner;
        if (owner != _ownerSeen && _finger.Count == 0) _nextDecisionAt = MathF.Min(_nextDecisionAt, now);
        _ownerSeen = owner;
        if (_finger.Count > 0 || now < _nextDecisionAt) return;

        var start = now + ReactionSeconds + Spread(ReactionSpread);
        var end = decide(start);
        _nextDecisionAt = end + ThinkMin + (float)_random.NextDouble() * (ThinkMax - ThinkMin);
    }

    // Plans one gesture that starts at `start`; returns when the finger lifts.
    private float decide(float start)
    {
        var owner = _ball.owner;
        if (owner != null && owner.team == side) return withBall(owner, start);

        // The pass on its way to a team-mate, or the rivals' ball: the team's own players see to it.
        return start;
    }

    private float withBall(Player carrier, float start)
    {
        if (!carrier.isGK && carrier.rivalGoalPostDist < ShootDistance && carrier.isSeeingGoalPost(true)) return shoot(carrier, start);
        var pressed = nearestDistance(carrier.rivalTeam, carrier.position) < PressedDistance;
        // Pressed, a free team-mate level with the carrier will do; else only one clearly further up.
        var mate = freeMate(carrier, carrier.rivalGoalPostDist + (pressed ? PassGain : -PassGain));
        if (mate != null) return tap(mate, start);
        return drag(carrier, openRunTarget(carrier), start);
    }

    private float shoot(Player carrier, float start)
    {
        // The finger goes down in front of the goal (where a press fills the power bar) and stays,
        // on the line to the goal's inner spot on the side the keeper is furthest from.
        var goal = carrier.rivalGoalSpots;
        var keeper = carrier.rivalTeam.players.First(p => p.isGK).position;
        var left = goal[1].position;
        var right = goal[goal.Count - 2].position;
        var aim = Vector2.Distance(left, keeper) > Vector2.Distance(right, keeper) ? left : right;
        var at = new Vector2(Math.Clamp(aim.X, Pitch.ShootAreaXL + 10f, Pitch.ShootAreaXR - 10f), MathF.Max(aim.Y - 20f, Pitch.ShootAreaY + 10f));
        var hold = ShotHoldMin + (float)_random.NextDouble() * (ShotHoldMax - ShotHoldMin);
        touch(start, new MatchInput(MatchInputKind.PitchDown, Player.NoPlayerId, at));
        touch(start + hold, new MatchInput(MatchInputKind.PitchUp, Player.NoPlayerId, at, isTap: true));
        return start + hold;
    }

    private float tap(Player mate, float start)
    {
        touch(start, new MatchInput(MatchInputKind.PlayerDown, mate.id, Vector2.Zero));
        touch(start + 0.08f, new MatchInput(MatchInputKind.PlayerTap, mate.id, Vector2.Zero));
        return start + 0.08f;
    }

    private float drag(Player p, Vector2 to, float start)
    {
        var from = p.position;
        touch(start, new MatchInput(MatchInputKind.PlayerDown, p.id, Vector2.Zero));
        touch(start, new MatchInput(MatchInputKind.PlayerDragBegin, p.id, Vector2.Zero));
        for (var k = 1; k <= DragMoves; k++)
            touch(start + DragSeconds * k / DragMoves, new MatchInput(MatchInputKind.PlayerDrag, p.id, Vector2.Lerp(from, to, (float)k / DragMoves)));
        touch(start + DragSeconds, new MatchInput(MatchInputKind.PlayerDragEnd, p.id, Vector2.Zero));
        return start + DragSeconds;
    }

    private void touch(float at, MatchInput input) => _finger.Enqueue((at, input));

    // The run a person sees room for: of a fan of directions from straight at the goal to square,
    // the one whose path keeps furthest from every rival, going forward breaking near ties.
    private static Vector2 openRunTarget(Player carrier)
    {
        var goal = carrier.rivalGoalSpots[carrier.rivalGoalSpots.Count / 2].position;
        var toGoal = Vector2.Normalize(goal - carrier.position);
        var length = RunSpots * Config.spotSize;
        var best = carrier.position + toGoal * length;
        var bestScore = float.MinValue;
        for (var k = -3; k <= 3; k++)
        {
            var angle = k * MathF.PI / 6f;
            var (sin, cos) = MathF.SinCos(angle);
            var dir = new Vector2(toGoal.X * cos - toGoal.Y * sin, toGoal.X * sin + toGoal.Y * cos);
            var to = carrier.position + dir * length;
            if (carrier.pitch.getPitchSpotByScreen(to).spotType is PitchSpotType.Out or PitchSpotType.Goal) continue;
            var score = MathF.Min(pathRoom(carrier.rivalTeam, carrier.position, to), RoomCap) + ForwardWeight * MathF.Cos(angle);
            if (score > bestScore)
            {
                bestScore = score;
                best = to;
            }
        }
        return best;
    }

    // How near the nearest rival comes to the line from one point to another.
    private static float pathRoom(Team rivals, Vector2 from, Vector2 to)
    {
        var lane = to - from;
        var length2 = lane.LengthSquared();
        var room = float.MaxValue;
        foreach (var r in rivals.players)
        {
            var t = Math.Clamp(Vector2.Dot(r.position - from, lane) / length2, 0f, 1f);
            room = MathF.Min(room, Vector2.Distance(r.position, from + lane * t));
        }
        return room;
    }

    // A team-mate no rival stands near and whose lane no rival stands in, nearer the goal than the
    // limit; the one nearest the goal.
    private Player? freeMate(Player carrier, float withinGoalDistance)
    {
        var ballSpot = _ball.currSpot ?? carrier.currSpot;
        Player? best = null;
        foreach (var mate in side.players)
        {
            if (mate == carrier || mate.isGK || mate.freeze) continue;
            if (mate.rivalGoalPostDist > withinGoalDistance) continue;
            // Nearer than this the match refuses the pass (with a spot of room for the carrier running on).
            if (Vector2.Distance(mate.position, carrier.position) < Player.MinPassDistance + Config.spotSize) continue;
            if (nearestDistance(carrier.rivalTeam, mate.position) < FreeMateDistance) continue;
            // A rival near the line, or one that can run onto it before the ball passes (the match's own
            // test, whose pass hint a person sees over the team-mates).
            if (pathRoom(carrier.rivalTeam, carrier.position, mate.position) < LaneWidth) continue;
            if (carrier.pitch.getRivalIntersect(side, ballSpot, mate.currSpot, Config.ballPassSpeed, 0f) != null) continue;
            if (best == null || mate.rivalGoalPostDist < best.rivalGoalPostDist) best = mate;
        }
        return best;
    }

    private static float nearestDistance(Team team, Vector2 at)
    {
        var best = float.MaxValue;
        foreach (var p in team.players) best = MathF.Min(best, Vector2.Distance(p.position, at));
        return best;
    }

    private float Spread(float width) => ((float)_random.NextDouble() * 2f - 1f) * width;
}
