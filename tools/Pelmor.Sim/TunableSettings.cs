using System.Globalization;
using Pelmor.Game.Services;

namespace Pelmor.Sim;

/// <summary>
/// Tunable values given on the command line (<c>--set key=value</c>) in place of their defaults, for
/// every match of the run. Only the game's own keys are taken, each as the kind of value the game
/// reads: a whole number, a number or a text; a numeric value must be finite and not negative, and
/// where the game divides by it or waits on it, above zero.
/// </summary>
public static class TunableSettings
{
    // Values the game runs on that may not be zero: speeds, the clock and the decision multipliers
    // (a multiplier of 0 would schedule a decision every step without end).
    private static readonly HashSet<string> Positive = new(StringComparer.Ordinal)
    {
        ServerConnector.RConfigAIBegginer, ServerConnector.RConfigAIEasy, ServerConnector.RConfigAINormal,
        ServerConnector.RConfigAIHard, ServerConnector.RConfigAIVeryHard, ServerConnector.RConfigMatchTime,
        ServerConnector.RConfigBallPassSpeed, ServerConnector.RConfigBallMoveSpeed,
        ServerConnector.RConfigPlayerSpeedBeginner, ServerConnector.RConfigPlayerSpeedEasy,
        ServerConnector.RConfigPlayerSpeedNormal, ServerConnector.RConfigPlayerSpeedHard,
        ServerConnector.RConfigPlayerSpeedVeryHard, ServerConnector.RConfigPlayerMaxShootSpeed,
        ServerConnector.RConfigPlayerMinShootSpeed,
    };

    // The numeric keys the game reads as whole numbers; the other numeric keys may have a fraction.
    private static readonly HashSet<string> Whole = new(StringComparer.Ordinal)
    {
        ServerConnector.RConfigServerPort, ServerConnector.RConfigSearchingTimeOut,
        ServerConnector.RConfigAIBegginer, ServerConnector.RConfigAIEasy, ServerConnector.RConfigAINormal,
        ServerConnector.RConfigAIHard, ServerConnector.RConfigAIVeryHard,
        ServerConnector.RConfigBallPassSpeed, ServerConnector.RConfigBallMoveSpeed,
        ServerConnector.RConfigPlayerSpeedBeginner, ServerConnector.RConfigPlayerSpeedEasy,
        ServerConnector.RConfigPlayerSpeedNormal, ServerConnector.RConfigPlayerSpeedHard,
        ServerConnector.RConfigPlayerSpeedVeryHard, ServerConnector.RConfigPlayerMaxShootSpeed,
        ServerConnector.RConfigPlayerMinShootSpeed, ServerConnector.RConfigFansCountGoal,
        ServerConnector.RConfigFansCountWin, ServerConnector.RConfigFansCountMatch,
        ServerConnector.RConfigFansRequiredLevel, ServerConnector.RConfigMatchCountForAdStart,
    };

    // Ranges the game draws from or plays between: the first may not exceed the second.
    private static readonly (string min, string max)[] Ranges =
    {
        (ServerConnector.RConfigAISeingGoalMin, ServerConnector.RConfigAISeingGoalMax),
        (ServerConnector.RConfigAISafeAroundMin, ServerConnector.RConfigAISafeAroundMax),
        (ServerConnector.RConfigAIGoalDistMin, ServerConnector.RConfigAIGoalDistMax),
        (ServerConnector.RConfigPlayerMinShootSpeed, ServerConnector.RConfigPlayerMaxShootSpeed),
    };

    /// <summary>Reads one "key=value"; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static KeyValuePair<string, string> parse(string text)
    {
        var eq = text.IndexOf('=');
        if (eq <= 0) throw new ArgumentException("--set needs key=value, not '" + text + "'");
        var key = text[..eq].Trim();
        var value = text[(eq + 1)..].Trim();
        var defaults = ServerConnector.ConfigDefaults();
        if (!defaults.TryGetValue(key, out var kind))
            throw new ArgumentException("--set: unknown tunable '" + key + "' (known: " + string.Join(", ", defaults.Keys.Order(StringComparer.Ordinal)) + ")");
        switch (kind)
        {
            case int when Whole.Contains(key):
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole) || whole < 0)
                    throw new ArgumentException("--set " + key + " needs a whole number of 0 or more, not '" + value + "'");
                if (whole == 0 && Positive.Contains(key)) throw new ArgumentException("--set " + key + " must be above 0");
                break;
            case int or float or double:
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number) || number < 0)
                    throw new ArgumentException("--set " + key + " needs a number of 0 or more, not '" + value + "'");
                if (number == 0 && Positive.Contains(key)) throw new ArgumentException("--set " + key + " must be above 0");
                break;
            default:
                if (value.Length == 0) throw new ArgumentException("--set " + key + " needs a value");
                break;
        }
        return new(key, value);
    }

    /// <summary>Checks the ranges once every value is known; throws <see cref="ArgumentException"/>.</summary>
    public static void checkRanges(IReadOnlyDictionary<string, string> settings)
    {
        var defaults = ServerConnector.ConfigDefaults();
        double Value(string key) => settings.TryGetValue(key, out var v)
            ? double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture)
            : Convert.ToDouble(defaults[key], CultureInfo.InvariantCulture);
        foreach (var (min, max) in Ranges)
            if (Value(min) > Value(max))
                throw new ArgumentException("--set: " + min + " (" + Value(min).ToString(CultureInfo.InvariantCulture) + ") is above " + max + " (" + Value(max).ToString(CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>Makes the values the ones every match of this process reads.</summary>
    public static void apply(IReadOnlyDictionary<string, string> settings)
    {
        var config = ServerConnector.remoteConfig;
        foreach (var (key, value) in settings) config.SetActive(key, value);
    }
}
