using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>What a handler learns of a pointer event. Positions are world layout units.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The node that was hit when the pointer went down.</summary>
    public Node? PressedNode { get; internal set; }
    /// <summary>The node under the pointer at down, up and scroll; null during moves (no hit test per move).</summary>
    public Node? CurrentNode { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Set by a handler to stop the event reaching the pitch or other fall-through listeners.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Keys the game reacts to; the host maps its keyboard onto these.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Tab, Space,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, Backquote,
    Digit1, Digit2, Digit3, Digit4,
}

/// <summary>A component that takes typed text while it has the keyboard focus.</summary>
public interface IKeyboardTarget
{
    void OnTextInput(char c);
    void OnKey(Key key);
    void OnFocusLost();
}
