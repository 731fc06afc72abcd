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
/// Its intentions are simple:
/// <list type="bullet">
/// <item>with the ball near the rival goal: hold in front of the goal and shoot;</item>
/// <item>with the ball elsewhere: tap a free team-mate with a clear lane (one clearly further up, or
/// one about level when a rival presses the carrier), else drag the carrier a few spots towards the
/// goal, away from a rival close by;</item>
/// <item>without the ball: drag the field player nearest to it onto the ball, or a spot beyond where
/// a running carrier is heading.</item>
/// </list>
/// Its own generator, seeded with the match's seed, draws its timings, so a seed replays the same
/// match.
/// </summary>
public sealed class HumanStandIn
{
    /// <summary>
    /// The stand-in's team is made as a bot team of this level: its players run at the speed grade a
    /// new user's team starts with (EASY, 205); the level's AI weights play no part, the side being the user's.
    /// </summary>
    public const AILevelEnum TeamLevel = AILevelEnum.EASY;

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
    /// <summary>Nearer the rival goal's middle than this, the carrier shoots.</summary>
    public const float ShootDistance = 650f;
    /// <summary>A team-mate at least this much nearer the goal, with no rival this close, is tapped for a pass.</summary>
    public const float PassGain = 150f, FreeMateDistance = 180f;
    /// <summary>A rival this near the carrier presses it; a rival this near a pass's line blocks it.</summary>
    public const float PressedDistance = 150f, LaneWidth = 80f;
    /// <summary>How far ahead of a running carrier a defender is sent, in the carrier's running time.</summary>
    public const float LeadSeconds = 0.5f;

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
        if (_ball.passTarget is { } receiver && receiver.team == side) return start; // the pass is on its way to us
        var target = chaseTarget(owner);
        var chaser = nearestFieldPlayerTo(target);
        return chaser == null ? start : drag(chaser, target, start);
    }

    // Where to send a player at the ball: a running carrier is met where it is heading (as far as
    // it runs in LeadSeconds), a loose ball where it lies; the drag goes a spot beyond, so the
    // player runs through rather than stopping short.
    private Vector2 chaseTarget(Player? owner)
    {
        var at = _ball.position;
        if (owner == null) return at;
        var moving = Vector2.DistanceSquared(owner.position, owner.currTargetSpot.position) > 4f;
        if (!moving) return at;
        var lead = owner.headingVec * owner.speed * LeadSeconds;
        return at + lead + owner.headingVec * Config.spotSize;
    }

    private float withBall(Player carrier, float start)
    {
        if (carrier.rivalGoalPostDist < ShootDistance && !carrier.isGK) return shoot(carrier, start);
        var pressed = nearestDistance(carrier.rivalTeam, carrier.position) < PressedDistance;
        // Pressed, a free team-mate level with the carrier will do; else only one clearly further up.
        var mate = freeMate(carrier, carrier.rivalGoalPostDist + (pressed ? PassGain : -PassGain));
        if (mate != null) return tap(mate, start);
        return drag(carrier, runTarget(carrier), start);
    }

    private float shoot(Player carrier, float start)
    {
        // The finger goes down in front of the goal (where a press fills the power bar) and stays.
        var goal = carrier.rivalGoalSpots;
        var aim = goal[1 + _random.Next(goal.Count - 2)].position;
        var at = new Vector2(Math.Clamp(aim.X, Pitch.ShootAreaXL + 10f, Pitch.ShootAreaXR - 10f), MathF.Max(aim.Y - 20f, Pitch.ShootAreaY + 10f));
        var hold = 0.3f + (float)_random.NextDouble() * 0.4f;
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

    // A few spots towards the middle of the rival goal, bent away from a rival close by.
    private Vector2 runTarget(Player carrier)
    {
        var goal = carrier.rivalGoalSpots[carrier.rivalGoalSpots.Count / 2].position;
        var toGoal = Vector2.Normalize(goal - carrier.position);
        var dir = toGoal;
        var rival = nearestRival(carrier);
        if (rival != null && Vector2.Distance(rival.position, carrier.position) < 3 * Config.spotSize)
        {
            var across = new Vector2(-toGoal.Y, toGoal.X);
            var away = Vector2.Dot(rival.position - carrier.position, across) > 0 ? -across : across;
            dir = Vector2.Normalize(toGoal + away);
        }
        return carrier.position + dir * (RunSpots * Config.spotSize);
    }

    private static Player? nearestRival(Player p)
    {
        Player? best = null;
        var bestD = float.MaxValue;
        foreach (var r in p.rivalTeam.players)
        {
            var d = Vector2.Distance(r.position, p.position);
            if (d < bestD)
            {
                bestD = d;
                best = r;
            }
        }
        return best;
    }

    // A team-mate no rival stands near and whose lane no rival stands in, nearer the goal than the
    // limit; the one nearest the goal.
    private Player? freeMate(Player carrier, float withinGoalDistance)
    {
        Player? best = null;
        foreach (var mate in side.players)
        {
            if (mate == carrier || mate.isGK || mate.freeze) continue;
            if (mate.rivalGoalPostDist > withinGoalDistance) continue;
            // Nearer than this the match refuses the pass (with a spot of room for the carrier running on).
            if (Vector2.Distance(mate.position, carrier.position) < Player.MinPassDistance + Config.spotSize) continue;
            if (nearestDistance(carrier.rivalTeam, mate.position) < FreeMateDistance) continue;
            if (laneBlocked(carrier.rivalTeam, carrier.position, mate.position)) continue;
            if (best == null || mate.rivalGoalPostDist < best.rivalGoalPostDist) best = mate;
        }
        return best;
    }

    private static bool laneBlocked(Team rivals, Vector2 from, Vector2 to)
    {
        var lane = to - from;
        var length2 = lane.LengthSquared();
        foreach (var r in rivals.players)
        {
            var t = Math.Clamp(Vector2.Dot(r.position - from, lane) / length2, 0f, 1f);
            if (Vector2.Distance(r.position, from + lane * t) < LaneWidth) return true;
        }
        return false;
    }

    private static float nearestDistance(Team team, Vector2 at)
    {
        var best = float.MaxValue;
        foreach (var p in team.players) best = MathF.Min(best, Vector2.Distance(p.position, at));
        return best;
    }

    private Player? nearestFieldPlayerTo(Vector2 at)
    {
        Player? best = null;
        var bestD = float.MaxValue;
        foreach (var p in side.players)
        {
            if (p.isGK || p.freeze) continue;
            var d = Vector2.Distance(p.position, at);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }
        return best;
    }

    private float Spread(float width) => ((float)_random.NextDouble() * 2f - 1f) * width;
}
