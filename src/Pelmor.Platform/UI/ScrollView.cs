using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside its node (the viewport, clipped by a RectMask) by dragging
/// and by the mouse wheel, with a little glide after a drag. Content is laid out from its top edge
/// downwards (vertical) or from its left edge (horizontal); <see cref="Content"/>'s Size gives its extent.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    /// <summary>The scrolled node (often with a VerticalLayout that sizes it); null scrolls nothing.</summary>
    public Node? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public float WheelStep { get; set; } = 120f;
    /// <summary>Per-second share of glide speed lost.</summary>
    public float Deceleration { get; set; } = 6f;

    /// <summary>How far the content is scrolled, 0 at its start.</summary>
    public float Offset { get; private set; }

    public float MaxOffset
    {
        get
        {
            if (Content == null) return 0;
            var view = Vertical ? Node.Size.Y : Node.Size.X;
            var extent = Vertical ? Content.Size.Y : Content.Size.X;
            return Math.Max(0, extent - view);
        }
    }

    protected override void Awake()
    {
        if (Node.GetComponent<RectMask>() == null) Node.AddComponent<RectMask>();
    }

    protected override void Start() => Apply();

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, MaxOffset);
        _velocity = Vector2.Zero;
        Apply();
    }

    public void OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = Vector2.Zero; }

    public void OnDrag(PointerEventData e)
    {
        // Dragging up moves vertical content up, i.e. further into the list.
        var d = Vertical ? e.Delta.Y : -e.Delta.X;
        Offset = Math.Clamp(Offset + d, 0, MaxOffset);
        var dt = Math.Max(Time.UnscaledDeltaTime, 1f / 240f);
        _velocity = new Vector2(0, d / dt);
        Apply();
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        // Wheel up (positive) goes back towards the start.
        Offset = Math.Clamp(Offset - e.ScrollDelta.Y * WheelStep, 0, MaxOffset);
        _velocity = Vector2.Zero;
        Apply();
    }

    protected override void Update()
    {
        // Content that shrank (rows removed) must not leave the view scrolled past its end.
        if (Offset > MaxOffset) { Offset = MaxOffset; _velocity = Vector2.Zero; Apply(); }
        if (_dragging || _velocity == Vector2.Zero) return;
        var dt = Time.UnscaledDeltaTime;
        Offset = Math.Clamp(Offset + _velocity.Y * dt, 0, MaxOffset);
        _velocity *= Math.Max(0, 1 - Deceleration * dt);
        if (MathF.Abs(_velocity.Y) < 5f || Offset <= 0 || Offset >= MaxOffset) _velocity = Vector2.Zero;
        Apply();
    }

    private void Apply()
    {
        if (Content == null) return;
        var view = Node.LocalRect;
        Content.Pivot = Vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        Content.LocalPosition = Vertical
            ? new Vector2(view.Center.X, view.Top + Offset)
            : new Vector2(view.Left - Offset, view.Center.Y);
    }
}
