/*
 * Turns the command line left after the command word into typed settings. Parse fills the
 * dictionary, and the typed getters read it with a fallback for a missing name.
 */
using System.Globalization;

namespace Pelmor.NetFigures;

/// <summary>"--name value" pairs of the command line.</summary>
public sealed class Options
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static Options Parse(IEnumerable<string> args)
    {
        var o = new Options();
        var list = args.ToList();
        for (var i = 0; i + 1 < list.Count; i += 2)
        {
            if (!list[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("expected --name value, got " + list[i]);
            // Drops the two dashes, so "--seed 5" is stored as seed with the value 5; a repeated
            // name keeps its last value.
            o._values[list[i][2..]] = list[i + 1];
        }
        return o;
    }

    public string Get(string name, string fallback) => _values.GetValueOrDefault(name, fallback);
    public int Int(string name, int fallback) => _values.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
    public double Double(string name, double fallback) => _values.TryGetValue(name, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
}
