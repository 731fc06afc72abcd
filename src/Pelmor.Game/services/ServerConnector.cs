using Pelmor.Platform.Backend;

namespace Pelmor.Game.Services;

/// <summary>
/// The game's client of its cloud backend. This part serves the remotely tunable values:
/// every key's default is registered before anything reads it, so a getter always has a value,
/// offline included.
/// </summary>
public partial class ServerConnector
{
    public const string RConfigForceUpdate = "force_update";
    public const string RConfigServerPort = "server_port";
    public const string RConfigServerUri = "server_uri";
    public const string RConfigSearchingTimeOut = "searching_timeout";
    public const string RConfigAIBegginer = "ai_beginner";
    public const string RConfigAIEasy = "ai_easy";
    public const string RConfigAINormal = "ai_normal";
    public const string RConfigAIHard = "ai_hard";
    public const string RConfigAIVeryHard = "ai_veryhard";
    public const string RConfigAISeingGoalMin = "ai_seeing_goal_min";
    public const string RConfigAISeingGoalMax = "ai_seeing_goal_max";
    public const string RConfigAISafeAroundMin = "ai_safe_around_min";
    public const string RConfigAISafeAroundMax = "ai_safe_around_max";
    public const string RConfigAIGoalDistMin = "ai_goal_dist_min";
    public const string RConfigAIGoalDistMax = "ai_goal_dist_max";
    public const string RConfigAIMyGoalDist = "ai_my_goal_dist";
    public const string RConfigAIMySeingGoal = "ai_my_seing_goal";
    public const string RConfigAIMySafeAround = "ai_my_safe_around";
    public const string RConfigMatchTime = "match_time";
    public const string RConfigBallPassSpeed = "ball_pass_speed";
    public const string RConfigBallMoveSpeed = "ball_move_speed";
    public const string RConfigPlayerSpeedBeginner = "player_speed_beginner";
    public const string RConfigPlayerSpeedEasy = "player_speed_easy";
    public const string RConfigPlayerSpeedNormal = "player_speed_normal";
    public const string RConfigPlayerSpeedHard = "player_speed_hard";
    public const string RConfigPlayerSpeedVeryHard = "player_speed_very_hard";
    public const string RConfigPlayerMaxShootSpeed = "player_max_shoot_speed";
    public const string RConfigPlayerMinShootSpeed = "player_min_shoot_speed";
    public const string RConfigFansCountGoal = "fans_count_goal";
    public const string RConfigFansCountWin = "fans_count_win";
    public const string RConfigFansCountMatch = "fans_count_match";
    public const string RConfigFansRequiredLevel = "fans_required_level";
    public const string RConfigMatchCountForAdStart = "match_count_add_start";
    public const string RConfigAIHoldSeconds = "ai_hold_seconds";

    /// <summary>
    /// The matchmaking service's base address registered as the default of "server_uri"; a
    /// deployment setting (PELMOR_SERVER_URI), loopback by default so a fresh clone plays offline.
    /// </summary>
    public static string DefaultServerUri =>
        Environment.GetEnvironmentVariable("PELMOR_SERVER_URI") is { Length: > 0 } uri ? uri : "http://127.0.0.1:24380";

    /// <summary>The default of every tunable key, as registered with the backend client.</summary>
    public static IReadOnlyDictionary<string, object> ConfigDefaults() => new Dictionary<string, object>
    {
        [RConfigForceUpdate] = "1.0.0",
        [RConfigServerPort] = 24350,
        [RConfigServerUri] = DefaultServerUri,
        [RConfigSearchingTimeOut] = 12,
        [RConfigAIBegginer] = 350,
        [RConfigAIEasy] = 200,
        [RConfigAINormal] = 140,
        [RConfigAIHard] = 100,
        [RConfigAIVeryHard] = 70,
        [RConfigAISeingGoalMin] = 0.2f,
        [RConfigAISeingGoalMax] = 0.3f,
        [RConfigAIGoalDistMin] = 0.3f,
        [RConfigAIGoalDistMax] = 0.4f,
        [RConfigAISafeAroundMin] = 0.35f,
        [RConfigAISafeAroundMax] = 0.4f,
        [RConfigAIMyGoalDist] = 4,
        [RConfigAIMySeingGoal] = 2,
        [RConfigAIMySafeAround] = 4,
        [RConfigMatchTime] = 90,
        [RConfigBallPassSpeed] = 900,
        [RConfigBallMoveSpeed] = 1700,
        [RConfigPlayerSpeedBeginner] = 140,
        [RConfigPlayerSpeedEasy] = 205,
        [RConfigPlayerSpeedNormal] = 215,
        [RConfigPlayerSpeedHard] = 225,
        [RConfigPlayerSpeedVeryHard] = 240,
        [RConfigPlayerMaxShootSpeed] = 1900,
        [RConfigPlayerMinShootSpeed] = 1300,
        [RConfigFansCountGoal] = 20,
        [RConfigFansCountWin] = 120,
        [RConfigFansCountMatch] = 30,
        [RConfigFansRequiredLevel] = 1400,
        [RConfigMatchCountForAdStart] = 50,
        [RConfigAIHoldSeconds] = 4,
    };

    private static RemoteConfig? _remoteConfig;

    /// <summary>The remote configuration the game reads; its defaults are registered on first use.</summary>
    public static RemoteConfig remoteConfig
    {
        get
        {
            if (_remoteConfig == null)
            {
                var rc = new RemoteConfig();
                rc.SetDefaults(ConfigDefaults());
                _remoteConfig = rc;
            }
            return _remoteConfig;
        }
        set => _remoteConfig = value;
    }

    /// <summary>Drops the configuration so the next read starts again from the registered defaults.</summary>
    public static void resetRemoteConfig() => _remoteConfig = null;

    /// <summary>The activated value of a key, else its registered default.</summary>
    public static ConfigValue getConfigValue(string key) => remoteConfig.GetValue(key);
}
