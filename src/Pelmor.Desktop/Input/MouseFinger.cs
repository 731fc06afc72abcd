using System.Numerics;
using System.Runtime.InteropServices;
using Pelmor.Desktop.Rendering;
using Pelmor.Platform.UI;

namespace Pelmor.Desktop.Input;

/// <summary>
/// The left mouse button as the one finger. Reads SDL's own mouse state each frame (it keeps
/// tracking during a drag where MonoGame's mouse stops) and maps it into the canvas. The button
/// changes SDL queued since the last frame are replayed first, so a tap shorter than a frame is
/// not lost. A press starts only on the canvas; once down, the finger follows the pointer held to
/// the canvas edges.
/// </summary>
internal sealed class MouseFinger
{
    private readonly PointerInput _input;
    private readonly MouseButtonWatch? _watch;
    private readonly List<ButtonChange> _changes = new();
    private bool _down;
    private bool _ignoredPress;
    private Vector2 _last;
    private int? _lastWheel;

    /// <param name="watch">The button changes between frames; without it only the state each frame is seen.</param>
    public MouseFinger(PointerInput input, MouseButtonWatch? watch = null)
    {
        _input = input;
        _watch = watch;
    }

    /// <summary>
    /// Reads the pointer and queues what changed since the last frame. SDL reports window units;
    /// <paramref name="pixelsPerUnit"/> turns them into back-buffer pixels.
    /// </summary>
    public void Poll(Letterbox box, float pixelsPerUnit, int wheelValue)
    {
        _changes.Clear();
        _watch?.TakeChanges(_changes);
        for (var i = 0; i < _changes.Count; i++)
        {
            var c = _changes[i];
            _changes[i] = c with { X = ToPixels(c.X, pixelsPerUnit), Y = ToPixels(c.Y, pixelsPerUnit) };
        }
        var buttons = Sdl.GetMouseState(out var x, out var y);
        Apply(box, CollectionsMarshal.AsSpan(_changes), (buttons & Sdl.ButtonLeftMask) != 0, ToPixels(x, pixelsPerUnit), ToPixels(y, pixelsPerUnit), wheelValue);
    }

    private static int ToPixels(int windowUnits, float pixelsPerUnit) => (int)MathF.Floor(windowUnits * pixelsPerUnit);

    /// <summary>The decision part of <see cref="Poll"/>, given the raw state.</summary>
    public void Apply(Letterbox box, bool leftDown, int x, int y, int wheelValue) =>
        Apply(box, ReadOnlySpan<ButtonChange>.Empty, leftDown, x, y, wheelValue);

    /// <summary>The button changes since the last frame in order (back-buffer pixels), then the state now.</summary>
    public void Apply(Letterbox box, ReadOnlySpan<ButtonChange> changes, bool leftDown, int x, int y, int wheelValue)
    {
        foreach (var c in changes) Track(box, c.Down, c.X, c.Y);
        var (onCanvas, point) = Track(box, leftDown, x, y);

        if (_lastWheel is int previous && wheelValue != previous && onCanvas)
            _input.QueueScroll(point, new Vector2(0, (wheelValue - previous) / 120f));
        _lastWheel = wheelValue;
    }

    private (bool OnCanvas, Vector2 Point) Track(Letterbox box, bool leftDown, int x, int y)
    {
        var inWindow = x >= 0 && y >= 0 && x < box.WindowWidth && y < box.WindowHeight;
        var onCanvas = inWindow && box.ContainsWindowPoint(x, y);
        var point = box.WindowToCanvasClamped(x, y);

        if (_down)
        {
            if (point != _last) _input.QueueMove(point);
            if (!leftDown)
            {
                _input.QueueUp(point);
                _down = false;
            }
            _last = point;
        }
        else if (leftDown)
        {
            // A press that begins on a bar or outside the window is no touch; wait for its release.
            if (!_ignoredPress && onCanvas)
            {
                _input.QueueDown(point);
                _down = true;
                _last = point;
            }
            else _ignoredPress = true;
        }
        else
        {
            _ignoredPress = false;
            if (onCanvas && point != _last)
            {
                _input.QueueMove(point);
                _last = point;
            }
        }
        return (onCanvas, point);
    }

    /// <summary>Ends a press that can no longer finish normally (the window lost the mouse).</summary>
    public void Release()
    {
        if (!_down) return;
        _input.QueueUp(_last);
        _down = false;
    }
}
