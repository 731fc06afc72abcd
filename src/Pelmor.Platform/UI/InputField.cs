/*
 * Edits a single string through the scene's keyboard focus and draws its own caret. A click takes
 * the focus, after which OnTextInput and OnKey change the string, and Refresh copies it to the
 * text component before OnValueChanged is raised. Update blinks and places the caret while the
 * field has the focus; OnFocusLost hides it and raises OnEndEdit. CaretIndex must stay between 0
 * and the string's length, because editing and measuring cut the string at it.
 */
using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>
/// A one-line text field: a click gives it the keyboard; typing inserts at the caret up to
/// <see cref="CharacterLimit"/>; Enter, a click elsewhere or losing focus ends the edit.
/// Shows <see cref="TextComponent"/> and, while empty, <see cref="Placeholder"/>.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler, IKeyboardTarget
{
    private string _value = "";
    private Node? _caret;
    private float _blink;
    private bool _caretDirty = true;
    private float _caretX, _textWidth;

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public int CaretIndex { get; private set; }
    public bool IsFocused => Scene.Input.Focus == this;

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    public string Value
    {
        get => _value;
        set
        {
            // Clips before comparing, so with a limit of 3 and "abc" stored, setting "abcd" raises
            // no event.
            var v = Clip(value ?? "");
            // An equal value still refreshes, which fills a text component assigned since the last
            // change.
            if (v == _value) { Refresh(); return; }
            _value = v;
            // A caret at 5 moves to 3 when the new text has 3 characters; a caret that still fits
            // keeps its place.
            CaretIndex = Math.Min(CaretIndex, _value.Length);
            Refresh();
            OnValueChanged?.Invoke(_value);
        }
    }

    public void SetValueWithoutNotify(string value)
    {
        _value = Clip(value ?? "");
        CaretIndex = _value.Length;
        Refresh();
    }

    protected override void Start()
    {
        _caret = Node.AddChild("Caret");
        _caret.Size = new Vector2(4, (TextComponent?.FontSize ?? 40) * 1.1f);
        // Not a raycast target, so the caret does not take a click meant for the field.
        _caret.AddComponent(new Image { Color = TextComponent?.Color ?? Color.Black, RaycastTarget = false });
        _caret.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        if (_caret == null) return;
        if (!IsFocused) { _caret.SetActive(false); return; }
        _blink += Time.UnscaledDeltaTime;
        // Visible for the first 0.55 of each second; typing, keys and clicks reset _blink to 0, so
        // the caret shows again right after them.
        _caret.SetActive(_blink % 1f < 0.55f);
        PlaceCaret();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !CanvasGroup.IsInteractable(Node)) return;
        Scene.Input.SetFocus(this);
        CaretIndex = _value.Length;
        _caretDirty = true;
        _blink = 0;
    }

    public void OnTextInput(char c)
    {
        if (char.IsControl(c)) return;
        if (CharacterLimit > 0 && _value.Length >= CharacterLimit) return;
        _value = _value.Insert(CaretIndex, c.ToString());
        CaretIndex++;
        _blink = 0;
        Refresh();
        OnValueChanged?.Invoke(_value);
    }

    public void OnKey(Key key)
    {
        switch (key)
        {
            // With the caret at 2 in "abc", Backspace leaves "ac" and the caret at 1, while Delete
            // leaves "ab" and the caret at 2. At the text's edge the guard fails, so nothing
            // changes and no event is raised.
            case Key.Backspace when CaretIndex > 0:
                _value = _value.Remove(CaretIndex - 1, 1);
                CaretIndex--;
                Refresh();
                OnValueChanged?.Invoke(_value);
                break;
            case Key.Delete when CaretIndex < _value.Length:
                _value = _value.Remove(CaretIndex, 1);
                Refresh();
                OnValueChanged?.Invoke(_value);
                break;
            case Key.Left: CaretIndex = Math.Max(0, CaretIndex - 1); _caretDirty = true; break;
            case Key.Right: CaretIndex = Math.Min(_value.Length, CaretIndex + 1); _caretDirty = true; break;
            case Key.Home: CaretIndex = 0; _caretDirty = true; break;
            case Key.End: CaretIndex = _value.Length; _caretDirty = true; break;
            case Key.Enter:
            case Key.Escape:
                Scene.Input.Consume(key); // Escape ends the edit instead of going back a screen
                // OnEndEdit is raised only in OnFocusLost, not here.
                Scene.Input.SetFocus(null);
                break;
        }
        _blink = 0;
    }

    public void OnFocusLost()
    {
        _caret?.SetActive(false);
        OnEndEdit?.Invoke(_value);
    }

    private string Clip(string v) => CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;

    private void Refresh()
    {
        _caretDirty = true;
        if (TextComponent != null) TextComponent.Value = _value;
        Placeholder?.Node.SetActive(_value.Length == 0);
    }

    private void PlaceCaret()
    {
        if (_caret == null || TextComponent == null) return;
        if (_caretDirty)
        {
            // Measuring makes strings, so it runs only when the text or the caret moved.
            _caretDirty = false;
            var measure = Scene.Services.TextMeasurer;
            _caretX = measure.Measure(_value[..CaretIndex], TextComponent.FontSize).X;
            _textWidth = measure.Measure(_value, TextComponent.FontSize).X;
        }
        var rect = TextComponent.Node.LocalRect;
        // Finds the text's left edge from its alignment: centred on x 0 with a width of 100 it is
        // -50, and a prefix 30 wide then puts the caret at -50 + 30 + 3 = -17.
        float startX = TextComponent.Align switch
        {
            TextAlign.Left or TextAlign.TopLeft or TextAlign.BottomLeft => rect.Left,
            TextAlign.Right or TextAlign.TopRight or TextAlign.BottomRight => rect.Right - _textWidth,
            _ => rect.Center.X - _textWidth / 2,
        };
        // The text may sit on this node or on any node below it.
        var inText = new Vector2(startX + _caretX + 3, rect.Center.Y);
        // The caret is a child of this node, so a point in another node's space goes through world
        // space first.
        _caret.LocalPosition = TextComponent.Node == Node ? inText : Node.WorldToLocal(TextComponent.Node.LocalToWorld(inText));
    }
}
