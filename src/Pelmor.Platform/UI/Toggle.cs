using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>An on/off switch; shows <see cref="Checkmark"/> while on. In a group only one is on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Node? Checkmark { get; set; }
    public bool Interactable { get; set; } = true;
    public event Action<bool>? OnValueChanged;

    /// <summary>The group this toggle belongs to; setting it joins that group and leaves the old one.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Forget(this);
            _group = value;
            value?.Join(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void Awake() => Checkmark?.SetActive(_isOn);

    protected override void OnDestroy() => Group = null;

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !CanvasGroup.IsInteractable(Node)) return;
        // In a group a click on the one that is on keeps it on.
        if (_group != null && _isOn && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        Checkmark?.SetActive(value);
        if (value) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged?.Invoke(value);
    }
}
