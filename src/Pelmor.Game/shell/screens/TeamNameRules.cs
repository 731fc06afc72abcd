using System.Globalization;
using System.Text;

namespace Pelmor.Game.Shell;

/// <summary>
/// What the team screen accepts as a team, manager or stadium name. The names travel to online
/// rivals and fill labels on every menu, so they are kept to one printable line of at most
/// <see cref="MaxLength"/> characters; a name left empty (or only blanks) keeps the one stored
/// before. Otherwise a name is taken as typed, blanks included.
/// </summary>
public static class TeamNameRules
{
    public const int MaxLength = 24;

    /// <summary>
    /// The name without control and formatting characters (line breaks, tabs, direction
    /// overrides, zero-width marks) or broken surrogate halves, cut to <see cref="MaxLength"/>
    /// without splitting a character in two.
    /// </summary>
    public static string clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var kept = new StringBuilder(Math.Min(typed.Length, MaxLength));
        for (var i = 0; i < typed.Length && kept.Length < MaxLength; i++)
        {
            var c = typed[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= typed.Length || !char.IsLowSurrogate(typed[i + 1])) continue;
                // A pair that no longer fits is left out whole.
                if (kept.Length + 2 <= MaxLength && IsPrintable(char.ConvertToUtf32(c, typed[i + 1]))) kept.Append(c).Append(typed[i + 1]);
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c) || !IsPrintable(c)) continue;
            kept.Append(c);
        }
        return kept.ToString();
    }

    /// <summary>The name to store: the cleaned typed name, or the current one when nothing printable is left.</summary>
    public static string accept(string? typed, string current, string fallback)
    {
        var name = clean(typed);
        if (!isBlank(name)) return name;
        var kept = clean(current);
        return isBlank(kept) ? fallback : kept;
    }

    public static bool isBlank(string name)
    {
        foreach (var c in name)
            if (!char.IsWhiteSpace(c)) return false;
        return true;
    }

    private static bool IsPrintable(int codePoint)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate);
    }
}
