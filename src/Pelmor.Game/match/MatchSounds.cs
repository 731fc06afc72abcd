namespace Pelmor.Game.Match;

/// <summary>
/// The sound effects the match asks for, by the effect's name. The audio layer plugs its player in
/// at start-up; until then the match plays silently.
/// </summary>
public static class MatchSounds
{
    public const string Pass = "Pass";
    public const string Shoot = "Shoot";
    public const string FansGoal = "FansGoal";

    /// <summary>Plays a named effect; null leaves the match silent.</summary>
    public static Action<string>? player { get; set; }

    public static void play(string effect) => player?.Invoke(effect);
}
