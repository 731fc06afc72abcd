using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>
/// The one pointer (the left mouse button as a finger) and the keyboard. The host queues raw
/// events at any time; they are dispatched at the start of the next frame. Down, up, click and
/// drag go to the top-most raycast target under the pointer and bubble up to the first ancestor
/// that handles them; a drag keeps going to the element it started on, even outside it.
/// </summary>
public sealed class PointerInput
{
    /// <summary>Movement in layout units after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 16f;

    private readonly Scene.Scene _scene;
    private readonly Queue<RawEvent> _queue = new();
    private readonly List<Node> _order = new();
    private readonly HashSet<Key> _keysThisFrame = new();
    private readonly PointerEventData _data = new();
    private Node? _pressHandlerDown, _pressHandlerClick, _dragHandler;
    private bool _dragging;
    private IKeyboardTarget? _focus;

    internal PointerInput(Scene.Scene scene) { _scene = scene; }

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    /// <summary>Fingers on the screen: 0 or 1 with a mouse.</summary>
    public int TouchCount => IsDown ? 1 : 0;
    /// <summary>Whether the last press began on a UI element (and not on empty space).</summary>
    public bool PressStartedOnElement { get; private set; }

    /// <summary>Receives pointer events that hit no element (the pitch's touch controls use it).</summary>
    public event Action<PointerPhase, PointerEventData>? Unhandled;
    public event Action<Key>? KeyPressed;

    public IKeyboardTarget? Focus => _focus;

    // ---- raw input from the host (any time) ----

    public void QueueDown(Vector2 p) { lock (_queue) _queue.Enqueue(new RawEvent(RawKind.Down, p, default, Key.None, '\0')); }
    public void QueueMove(Vector2 p) { lock (_queue) _queue.Enqueue(new RawEvent(RawKind.Move, p, default, Key.None, '\0')); }
    public void QueueUp(Vector2 p) { lock (_queue) _queue.Enqueue(new RawEvent(RawKind.Up, p, default, Key.None, '\0')); }
    public void QueueScroll(Vector2 p, Vector2 delta) { lock (_queue) _queue.Enqueue(new RawEvent(RawKind.Scroll, p, delta, Key.None, '\0')); }
    public void QueueKey(Key key) { lock (_queue) _queue.Enqueue(new RawEvent(RawKind.Key, default, default, key, '\0')); }
    public void QueueText(char c) { lock (_queue) _queue.Enqueue(new RawEvent(RawKind.Text, default, default, Key.None, c)); }

    /// <summary>True if the key went down during this frame.</summary>
    public bool WasPressed(Key key) => _keysThisFrame.Contains(key);

    /// <summary>Marks a key as handled so later readers of this frame ignore it.</summary>
    public void Consume(Key key) => _keysThisFrame.Remove(key);

    public void SetFocus(IKeyboardTarget? target)
    {
        if (_focus == target) return;
        var old = _focus;
        _focus = target;
        old?.OnFocusLost();
    }

    internal void Forget(Node node)
    {
        if (_pressHandlerDown == node) _pressHandlerDown = null;
        if (_pressHandlerClick == node) _pressHandlerClick = null;
        if (_dragHandler == node) { _dragHandler = null; _dragging = false; }
        if (_focus is Component c && c.Node == node) _focus = null;
    }

    internal void Dispatch()
    {
        _keysThisFrame.Clear();
        while (true)
        {
            RawEvent e;
            lock (_queue)
            {
                if (_queue.Count == 0) break;
                e = _queue.Dequeue();
            }
            switch (e.Kind)
            {
                case RawKind.Down: Down(e.Position); break;
                case RawKind.Move: Move(e.Position); break;
                case RawKind.Up: Up(e.Position); break;
                case RawKind.Scroll: Scroll(e.Position, e.Delta); break;
                case RawKind.Key:
                    _keysThisFrame.Add(e.Key);
                    if (_focus != null) _focus.OnKey(e.Key);
                    KeyPressed?.Invoke(e.Key);
                    break;
                case RawKind.Text:
                    _focus?.OnTextInput(e.Char);
                    break;
            }
        }
    }

    /// <summary>The top-most raycast target under a world point, or null.</summary>
    public Node? HitTest(Vector2 p)
    {
        DrawOrder.Collect(_scene, _order);
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var n = _order[i];
            var g = n.GetComponent<Graphic>();
            if (g == null || !g.RaycastTarget || !g.Enabled) continue;
            if (!n.ContainsWorldPoint(p)) continue;
            if (!PassesGroupsAndMasks(n, p)) continue;
            return n;
        }
        return null;
    }

    private static bool PassesGroupsAndMasks(Node n, Vector2 p)
    {
        for (var a = n; a != null; a = a.Parent)
        {
            var group = a.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled && !group.BlocksRaycasts) return false;
            if (a != n && a.GetComponent<RectMask>() != null && !a.ContainsWorldPoint(p)) return false;
        }
        return true;
    }

    private static Node? FindHandler<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.IsActiveAndEnabled) return n;
        return null;
    }

    private static void Send<T>(Node? target, Action<T> call) where T : class
    {
        if (target == null) return;
        foreach (var c in target.Components.ToArray())
            if (c is T t && c.IsActiveAndEnabled) call(t);
    }

    private void Down(Vector2 p)
    {
        if (IsDown) Up(Position); // a lost release: close the old press first
        Position = p;
        IsDown = true;
        _dragging = false;
        var hit = HitTest(p);
        PressStartedOnElement = hit != null;
        _data.Position = p;
        _data.PressPosition = p;
        _data.Delta = Vector2.Zero;
        _data.PressedNode = hit;
        _data.CurrentNode = hit;
        _data.IsDragging = false;
        _data.Used = false;

        // A press anywhere but on the focused field takes the keyboard focus away.
        if (_focus is Component fc && (hit == null || (hit != fc.Node && !hit.IsDescendantOf(fc.Node)))) SetFocus(null);

        _pressHandlerDown = FindHandler<IPointerDownHandler>(hit);
        _pressHandlerClick = FindHandler<IPointerClickHandler>(hit);
        _dragHandler = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        Send<IPointerDownHandler>(_pressHandlerDown, h => h.OnPointerDown(_data));
        if (hit == null) Unhandled?.Invoke(PointerPhase.Down, _data);
    }

    private void Move(Vector2 p)
    {
        var delta = p - Position;
        Position = p;
        if (!IsDown) return;
        _data.Position = p;
        _data.Delta = delta;
        _data.CurrentNode = null;
        if (!_dragging && Vector2.Distance(p, _data.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _data.IsDragging = true;
            // Dragging cancels the click on the pressed element.
            _pressHandlerClick = null;
            Send<IBeginDragHandler>(_dragHandler, h => h.OnBeginDrag(_data));
        }
        if (_dragging) Send<IDragHandler>(_dragHandler, h => h.OnDrag(_data));
        if (_data.PressedNode == null) Unhandled?.Invoke(PointerPhase.Move, _data);
    }

    private void Up(Vector2 p)
    {
        if (!IsDown) return;
        if (p != Position) Move(p);
        Position = p;
        IsDown = false;
        _data.Position = p;
        var hit = HitTest(p);
        _data.CurrentNode = hit;
        Send<IPointerUpHandler>(_pressHandlerDown, h => h.OnPointerUp(_data));
        if (_pressHandlerClick != null && FindHandler<IPointerClickHandler>(hit) == _pressHandlerClick)
            Send<IPointerClickHandler>(_pressHandlerClick, h => h.OnPointerClick(_data));
        if (_dragging) Send<IEndDragHandler>(_dragHandler, h => h.OnEndDrag(_data));
        if (_data.PressedNode == null) Unhandled?.Invoke(PointerPhase.Up, _data);
        _dragging = false;
        _data.IsDragging = false;
        _pressHandlerDown = _pressHandlerClick = _dragHandler = null;
    }

    private void Scroll(Vector2 p, Vector2 delta)
    {
        Position = p;
        var hit = HitTest(p);
        _data.Position = p;
        _data.ScrollDelta = delta;
        _data.CurrentNode = hit;
        Send<IScrollHandler>(FindHandler<IScrollHandler>(hit), h => h.OnScroll(_data));
    }

    private enum RawKind { Down, Move, Up, Scroll, Key, Text }

    private readonly record struct RawEvent(RawKind Kind, Vector2 Position, Vector2 Delta, Key Key, char Char);
}

public enum PointerPhase { Down, Move, Up }
