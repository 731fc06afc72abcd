using System.Globalization;

namespace Pelmor.Platform.Backend;

/// <summary>A remote configuration value, readable as a number or as text.</summary>
public readonly struct ConfigValue
{
    private readonly string _text;
    // Read many times a step by the match: the number is parsed once, when the value is made.
    private readonly double _number;

    public ConfigValue(string text)
    {
        _text = text ?? "";
        _number = double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0.0;
    }

    public string StringValue => _text ?? "";

    public double DoubleValue => _number;

    public long LongValue => (long)DoubleValue;
    public bool BooleanValue => _text is "true" or "True" or "1";

    public static ConfigValue From(object value) => value switch
    {
        string s => new ConfigValue(s),
        float f => new ConfigValue(f.ToString("R", CultureInfo.InvariantCulture)),
        double d => new ConfigValue(d.ToString("R", CultureInfo.InvariantCulture)),
        IFormattable n => new ConfigValue(n.ToString(null, CultureInfo.InvariantCulture)),
        _ => new ConfigValue(value.ToString() ?? ""),
    };

    public override string ToString() => _text;
}

/// <summary>
/// Remote key–value configuration: registered defaults, values fetched from a backend and the
/// activated set that reads see. A fetch lands in a pending set; activation (at the next start)
/// makes it visible, so values never change in the middle of a run.
/// </summary>
public sealed class RemoteConfig
{
    private readonly Dictionary<string, ConfigValue> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ConfigValue> _active = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ConfigValue> _fetched = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    // What reads see: the defaults with the activated values over them. Writes are rare and make
    // a new one under the gate; reads, many a step in every running match, take no lock.
    private volatile Dictionary<string, ConfigValue> _visible = new(StringComparer.Ordinal);

    // Under the gate, after any change to the defaults or the active set.
    private void Publish()
    {
        var visible = new Dictionary<string, ConfigValue>(_defaults, StringComparer.Ordinal);
        foreach (var (k, v) in _active) visible[k] = v;
        _visible = visible;
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
        {
            foreach (var (k, v) in defaults) _defaults[k] = ConfigValue.From(v);
            Publish();
        }
    }

    /// <summary>The activated value of a key, else its default, else an empty value.</summary>
    public ConfigValue GetValue(string key) => _visible.TryGetValue(key, out var v) ? v : new ConfigValue("");

    /// <summary>Stores freshly fetched values; they take effect at <see cref="Activate"/>.</summary>
    public void SetFetched(IReadOnlyDictionary<string, string> values)
    {
        lock (_gate)
        {
            _fetched.Clear();
            foreach (var (k, v) in values) _fetched[k] = new ConfigValue(v);
        }
    }

    /// <summary>Makes the last fetched values the active ones; false when nothing was fetched.</summary>
    public bool Activate()
    {
        lock (_gate)
        {
            if (_fetched.Count == 0) return false;
            foreach (var (k, v) in _fetched) _active[k] = v;
            _fetched.Clear();
            Publish();
            return true;
        }
    }

    /// <summary>Sets active values directly (values kept from an earlier run, tests).</summary>
    public void SetActive(string key, string value)
    {
        lock (_gate)
        {
            _active[key] = new ConfigValue(value);
            Publish();
        }
    }

    public void ClearActive()
    {
        lock (_gate)
        {
            _active.Clear();
            Publish();
        }
    }

    public IReadOnlyDictionary<string, string> ActiveSnapshot()
    {
        lock (_gate) return _active.ToDictionary(p => p.Key, p => p.Value.StringValue);
    }
}
