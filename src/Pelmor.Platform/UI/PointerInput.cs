using System.Numerics;
using Pelmor.Platform.Logging;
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
    private readonly List<Component> _sendBuffer = new();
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

    public void QueueDown(Vector2 p) => Enqueue(new RawEvent(RawKind.Down, p, default, Key.None, '\0'));
    public void QueueMove(Vector2 p) => Enqueue(new RawEvent(RawKind.Move, p, default, Key.None, '\0'));
    public void QueueUp(Vector2 p) => Enqueue(new RawEvent(RawKind.Up, p, default, Key.None, '\0'));
    public void QueueScroll(Vector2 p, Vector2 delta) => Enqueue(new RawEvent(RawKind.Scroll, p, delta, Key.None, '\0'));
    public void QueueKey(Key key) => Enqueue(new RawEvent(RawKind.Key, default, default, key, '\0'));
    public void QueueText(char c) => Enqueue(new RawEvent(RawKind.Text, default, default, Key.None, c));

    private void Enqueue(RawEvent e)
    {
        lock (_queue)
        {
            _queue.Enqueue(e);
            _queued = _queue.Count;
        }
    }

    // Looked at without the lock by every frame: most frames have no input at all (a headless
    // match never has any), and an event queued meanwhile is simply handled next frame.
    private volatile int _queued;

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
        if (_queued == 0) return;
        while (true)
        {
            RawEvent e;
            lock (_queue)
            {
                if (_queue.Count == 0) break;
                e = _queue.Dequeue();
                _queued = _queue.Count;
            }
            switch (e.Kind)
            {
                case RawKind.Down: Down(e.Position); break;
                case RawKind.Move: Move(e.Position); break;
                case RawKind.Up: Up(e.Position); break;
                case RawKind.Scroll: Scroll(e.Position, e.Delta); break;
                case RawKind.Key:
                    _keysThisFrame.Add(e.Key);
                    try
                    {
                        _focus?.OnKey(e.Key);
                        // A key the focused field consumed (Escape ending an edit) is not the back button.
                        if (_keysThisFrame.Contains(e.Key)) KeyPressed?.Invoke(e.Key);
                    }
                    catch (Exception ex) { Log.Exception("PointerInput key " + e.Key, ex); }
                    break;
                case RawKind.Text:
                    try { _focus?.OnTextInput(e.Char); }
                    catch (Exception ex) { Log.Exception("PointerInput text", ex); }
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
            if (!HasRaycastTarget(n)) continue;
            if (!n.ContainsWorldPoint(p)) continue;
            if (!PassesGroupsAndMasks(n, p)) continue;
            return n;
        }
        return null;
    }

    private static bool HasRaycastTarget(Node n)
    {
        // Any graphic of the node counts: a label beside the image must not hide the button.
        foreach (var c in n.Components)
            if (c is Graphic { RaycastTarget: true, Enabled: true, IsDestroyed: false }) return true;
        return false;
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

    /// <summary>
    /// Hands the event to every live handler of the kind on the node. The components are copied
    /// first (a handler may add or destroy some), and a throwing handler is logged, not fatal.
    /// </summary>
    private void Send(Node? target, PointerEventKind kind)
    {
        if (target == null) return;
        var list = _sendBuffer;
        list.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++) list.Add(components[i]);
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down when c is IPointerDownHandler h: h.OnPointerDown(_data); break;
                    case PointerEventKind.Up when c is IPointerUpHandler h: h.OnPointerUp(_data); break;
                    case PointerEventKind.Click when c is IPointerClickHandler h: h.OnPointerClick(_data); break;
                    case PointerEventKind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(_data); break;
                    case PointerEventKind.Drag when c is IDragHandler h: h.OnDrag(_data); break;
                    case PointerEventKind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(_data); break;
                    case PointerEventKind.Scroll when c is IScrollHandler h: h.OnScroll(_data); break;
                }
            }
            catch (Exception e) { Log.Exception(c + " " + kind, e); }
        }
        list.Clear();
    }

    private void RaiseUnhandled(PointerPhase phase)
    {
        try { Unhandled?.Invoke(phase, _data); }
        catch (Exception e) { Log.Exception("PointerInput Unhandled " + phase, e); }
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
        Send(_pressHandlerDown, PointerEventKind.Down);
        if (hit == null) RaiseUnhandled(PointerPhase.Down);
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
            Send(_dragHandler, PointerEventKind.BeginDrag);
        }
        if (_dragging) Send(_dragHandler, PointerEventKind.Drag);
        if (_data.PressedNode == null) RaiseUnhandled(PointerPhase.Move);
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
        Send(_pressHandlerDown, PointerEventKind.Up);
        if (_pressHandlerClick != null && FindHandler<IPointerClickHandler>(hit) == _pressHandlerClick)
            Send(_pressHandlerClick, PointerEventKind.Click);
        if (_dragging) Send(_dragHandler, PointerEventKind.EndDrag);
        if (_data.PressedNode == null) RaiseUnhandled(PointerPhase.Up);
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
        Send(FindHandler<IScrollHandler>(hit), PointerEventKind.Scroll);
    }

    private enum RawKind { Down, Move, Up, Scroll, Key, Text }

    private enum PointerEventKind { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

    private readonly record struct RawEvent(RawKind Kind, Vector2 Position, Vector2 Delta, Key Key, char Char);
}

public enum PointerPhase { Down, Move, Up }
