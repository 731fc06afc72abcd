/*
 * Turns the comma-separated field list of a profile request into names with numeric modifiers.
 * Parse checks each item against the pattern and then against Known, and stops at the first that
 * fails; the list is complete only when Unknown is null.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pelmor.Server.Social;

/// <summary>
/// The "fields" list of a profile request, e.g. "id,name,picture.width(400).height(400)": each
/// field with its modifiers.
/// </summary>
public static partial class GraphFields
{
    public static readonly IReadOnlySet<string> Known = new HashSet<string>(StringComparer.Ordinal)
    {
        "id", "name", "first_name", "last_name", "email", "gender", "age_range", "timezone", "picture",
    };

    /// <summary>
    /// At most four digits are allowed, so the int.Parse below cannot overflow. Modifier names are
    /// not checked against a list.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[a-z_]+)(\.(?<mod>[a-z_]+)\((?<arg>[0-9]{1,4})\))*$")]
    private static partial Regex FieldPattern();

    public sealed record Field(string Name, IReadOnlyDictionary<string, int> Modifiers);

    /// <summary>The fields asked for, or the name of the first field that is not understood.</summary>
    public static (List<Field> Fields, string? Unknown) Parse(string? fields)
    {
        var list = new List<Field>();
        if (string.IsNullOrWhiteSpace(fields)) return ([new Field("id", new Dictionary<string, int>()), new Field("name", new Dictionary<string, int>())], null);
        foreach (var raw in fields.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var m = FieldPattern().Match(raw);
            if (!m.Success) return (list, raw.Length > 40 ? raw[..40] : raw);
            var name = m.Groups["name"].Value;
            if (!Known.Contains(name)) return (list, name);
            var mods = new Dictionary<string, int>(StringComparer.Ordinal);
            // A repeated group keeps all its captures, so the n-th name belongs to the n-th
            // number: "picture.width(400).height(300)" gives width 400 and height 300. A modifier
            // given twice keeps the last number.
            for (var i = 0; i < m.Groups["mod"].Captures.Count; i++)
                mods[m.Groups["mod"].Captures[i].Value] = int.Parse(m.Groups["arg"].Captures[i].Value, CultureInfo.InvariantCulture);
            list.Add(new Field(name, mods));
        }
        return (list, null);
    }
}
