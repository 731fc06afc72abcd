using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Game.AI.PlayerStates;

/// <summary>
/// What a carrier of NORMAL and up weighs on top of the spot score, so that the levels differ in
/// what they decide and not only in how soon:
/// <list type="bullet">
/// <item>a pass that a rival would cut off if the ball came a little later is a risky pass, and
/// scores less the thinner its margin;</item>
/// <item>a pass or a run scores more the sooner its receiver (for a run, the carrier) gets to the
/// spot compared with the nearest rival (the receiver's room);</item>
/// <item>a spot from which the quick shot goes off (near the goal and seeing it) scores more, and more
/// again the more of the goal it sees.</item>
/// </list>
/// Each weight grows with the level; BEGINNER and EASY weigh none of it and decide as the spot score
/// alone makes them. Nothing here draws a random number or changes the match.
/// </summary>
public sealed class CarrierJudgement
{
    /// <summary>The extra times after the pass delay a rival is given to reach the ball's way.</summary>
    public static readonly float[] RiskMargins = [0.15f, 0.3f, 0.45f];
    /// <summary>What a pass loses when a rival would cut it off at every margin.</summary>
    /// <remarks>
    /// Small on purpose: risk and room tell apart passes the spot score finds alike, but as strong
    /// terms (0.35 and 0.2) they turned carriers from passes the spot score had cleared to runs into
    /// rivals, and HARD won only 70 % of its decided matches against NORMAL, against 84 % with the
    /// shooting spots alone.
    /// </remarks>
    public const float RiskWeight = 0.05f;
    /// <summary>What a pass or run wins when its receiver is a whole room length nearer the spot than any rival.</summary>
    public const float RoomWeight = 0.03f;
    /// <summary>The lead over the nearest rival (in units) that counts as full room.</summary>
    public const float RoomLength = 260f;
    /// <summary>What a spot the quick shot goes off from wins, and what seeing the whole goal adds.</summary>
    public const float ShotSpotWeight = 0.25f;
    public const float GoalViewWeight = 0.15f;

    // The team-mate each pass candidate was found next to, by candidate order.
    private readonly List<Player> _receivers = new(24);

    /// <summary>How much a level weighs the judgement: 0 below NORMAL, then growing.</summary>
    public static float levelWeight(AILevelEnum level) => level switch
    {
        AILevelEnum.NORMAL => 1f,
        AILevelEnum.HARD => 1.6f,
        AILevelEnum.VERY_HARD => 2.2f,
        _ => 0f,
    };

    /// <summary>Forgets the receivers of the last decision.</summary>
    public void clear() => _receivers.Clear();

    /// <summary>The next <paramref name="count"/> pass candidates lie next to this team-mate.</summary>
    public void addReceiver(Player mate, int count)
    {
        for (var i = 0; i < count; i++) _receivers.Add(mate);
    }

    /// <summary>
    /// The score a candidate adds for a carrier of the given weight: passIndex is its place among the
    /// pass candidates, or −1 for a run target.
    /// </summary>
    public float bonus(Player carrier, PitchSpot candidate, int passIndex, PitchSpot ballSpot, float passDelay, float weight)
    {
        var pitch = carrier.pitch;
        var team = carrier.team;
        var score = shotSpotScore(pitch, carrier, candidate);
        // A run's receiver is the carrier itself: runs and passes are weighed for room alike.
        var receiver = carrier;
        if (passIndex >= 0 && passIndex < _receivers.Count)
        {
            receiver = _receivers[passIndex];
            score -= RiskWeight * passRisk(pitch, team, ballSpot, candidate, passDelay);
        }
        score += RoomWeight * receiverRoom(receiver, candidate);
        return weight * score;
    }

    /// <summary>The share of the margins at which a rival would cut the pass off (0 = safe by a wide margin).</summary>
    public static float passRisk(Pitch pitch, Team team, PitchSpot from, PitchSpot to, float passDelay)
    {
        var cut = 0;
        // The margins grow, so once one is cut every later one is too.
        for (var i = 0; i < RiskMargins.Length; i++)
        {
            if (!pitch.isLaneCut(team, from, to, Config.ballPassSpeed, passDelay + RiskMargins[i])) continue;
            cut = RiskMargins.Length - i;
            break;
        }
        return (float)cut / RiskMargins.Length;
    }

    /// <summary>
    /// How much sooner the receiver reaches the spot than the nearest rival, from −1 (a rival a room
    /// length nearer) to 1 (the receiver a room length nearer), in running time at each one's speed.
    /// </summary>
    public static float receiverRoom(Player receiver, PitchSpot spot)
    {
        var mateTime = Vector2.Distance(receiver.position, spot.position) / MathF.Max(receiver.speed, 1f);
        var rivalTime = float.MaxValue;
        var rivals = receiver.rivalTeam.players;
        for (var i = 0; i < rivals.Count; i++)
        {
            var r = rivals[i];
            if (r.freeze) continue;
            rivalTime = MathF.Min(rivalTime, Vector2.Distance(r.position, spot.position) / MathF.Max(r.speed, 1f));
        }
        if (rivalTime == float.MaxValue) return 1f;
        var lead = (rivalTime - mateTime) * receiver.speed;
        return Math.Clamp(lead / RoomLength, -1f, 1f);
    }

    /// <summary>
    /// A spot within the quick shot's reach of the goal's middle that sees the goal: the weight, and
    /// more for every goal spot it sees.
    /// </summary>
    public static float shotSpotScore(Pitch pitch, Player carrier, PitchSpot spot)
    {
        var goal = carrier.rivalGoalSpots;
        if (goal.Count < 3) return 0f;
        if (Vector2.Distance(spot.position, goal[2].position) >= DribblingState.QuickShootDistance) return 0f;
        var seen = pitch.goalSpotsInView(carrier.team, spot, goal, Config.playerMinShootPower, stopAtFirst: false);
        if (seen == 0) return 0f;
        return ShotSpotWeight + GoalViewWeight * seen / goal.Count;
    }
}
