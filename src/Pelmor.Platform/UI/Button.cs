using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>
/// A clickable element: needs a raycast target on its node (usually its Image). While pressed it
/// tints its image darker; clicks arrive through <see cref="OnClick"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Color _normalColor;
    private bool _pressed;

    public bool Interactable { get; set; } = true;
    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>Handlers of a click; screens attach them when shown and remove them when destroyed.</summary>
    public event Action? OnClick;

    public bool CanClick => Interactable && CanvasGroup.IsInteractable(Node);

    public void RemoveAllListeners() => OnClick = null;

    /// <summary>Raises the click as if the user made it (tests, keyboard shortcuts).</summary>
    public void Click()
    {
        if (CanClick) OnClick?.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!CanClick) return;
        var image = GetComponent<Image>();
        if (image == null) return;
        _normalColor = image.Color;
        image.Color = _normalColor * PressedTint;
        _pressed = true;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e)
    {
        Release();
        Click();
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        var image = GetComponent<Image>();
        if (image != null) image.Color = _normalColor;
    }
}
