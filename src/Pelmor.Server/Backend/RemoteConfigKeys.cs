/*
 * Decides which configuration keys are served: RemoteConfigSource drops a key from its JSON file
 * or the remote_config table when it is not in this set.
 */
namespace Pelmor.Server.Backend;

/// <summary>The tunable keys the game reads; the server serves no others.</summary>
public static class RemoteConfigKeys
{
    /// <summary>
    /// Ordinal comparison makes the keys case-sensitive: "match_time" is served, "Match_Time"
    /// counts as unknown.
    /// </summary>
    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        "force_update", "server_port", "server_uri", "searching_timeout",
        "ai_beginner", "ai_easy", "ai_normal", "ai_hard", "ai_veryhard",
        "ai_seeing_goal_min", "ai_seeing_goal_max", "ai_safe_around_min", "ai_safe_around_max",
        "ai_goal_dist_min", "ai_goal_dist_max", "ai_my_goal_dist", "ai_my_seing_goal", "ai_my_safe_around",
        "match_time", "ball_pass_speed", "ball_move_speed",
        "player_speed_beginner", "player_speed_easy", "player_speed_normal", "player_speed_hard", "player_speed_very_hard",
        "player_max_shoot_speed", "player_min_shoot_speed",
        "fans_count_goal", "fans_count_win", "fans_count_match", "fans_required_level", "match_count_add_start",
        "ai_hold_seconds",
    };
}
