namespace Pelmor.Game.Match;

/// <summary>
/// The translation the match's texts go through (state names, alerts). The localisation manager
/// plugs its lookup in at start-up; until then a key shows as itself.
/// </summary>
public static class MatchText
{
    public static Func<string, string>? translator { get; set; }

    public static string translate(string key) => translator?.Invoke(key) ?? key;
}
