namespace Pelmor.Platform.UI;

/// <summary>Toggles of which at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public void Add(Toggle t) => t.Group = this;

    public void Remove(Toggle t)
    {
        if (t.Group == this) t.Group = null;
    }

    internal void Join(Toggle t)
    {
        _toggles.Add(t);
        // Joining while on wins over whatever was on before.
        if (t.IsOn) TurnOthersOff(t);
    }

    internal void Forget(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        // Backwards: a handler of the change may leave the group.
        for (var i = _toggles.Count - 1; i >= 0; i--)
        {
            if (i >= _toggles.Count) continue;
            var t = _toggles[i];
            if (t != on) t.IsOn = false;
        }
    }
}
