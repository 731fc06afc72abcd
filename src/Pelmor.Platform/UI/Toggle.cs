using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>An on/off switch; shows <see cref="Checkmark"/> while on. In a group only one is on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public Node? Checkmark { get; set; }
    public ToggleGroup? Group { get; set; }
    public bool Interactable { get; set; } = true;
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void Awake() => Checkmark?.SetActive(_isOn);

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !CanvasGroup.IsInteractable(Node)) return;
        // In a group a click on the one that is on keeps it on.
        if (Group != null && _isOn && !Group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        Checkmark?.SetActive(value);
        if (value) Group?.TurnOthersOff(this);
        if (notify) OnValueChanged?.Invoke(value);
    }
}

public sealed class ToggleGroup
{
    private readonly List<Toggle> _toggles = new();
    public bool AllowSwitchOff { get; set; }

    public void Add(Toggle t)
    {
        _toggles.Add(t);
        t.Group = this;
    }

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in _toggles)
            if (t != on) t.IsOn = false;
    }
}
