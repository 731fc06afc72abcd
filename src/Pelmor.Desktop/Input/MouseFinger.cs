using System.Numerics;
using Pelmor.Desktop.Rendering;
using Pelmor.Platform.UI;

namespace Pelmor.Desktop.Input;

/// <summary>
/// The left mouse button as the one finger. Reads SDL's own mouse state each frame (it keeps
/// tracking during a drag where MonoGame's mouse stops) and maps it into the canvas. A press
/// starts only on the canvas; once down, the finger follows the pointer held to the canvas edges.
/// </summary>
internal sealed class MouseFinger
{
    private readonly PointerInput _input;
    private bool _down;
    private bool _ignoredPress;
    private Vector2 _last;
    private int? _lastWheel;

    public MouseFinger(PointerInput input) { _input = input; }

    /// <summary>
    /// Reads the pointer and queues what changed since the last frame. SDL reports window units;
    /// <paramref name="pixelsPerUnit"/> turns them into back-buffer pixels.
    /// </summary>
    public void Poll(Letterbox box, float pixelsPerUnit, int wheelValue)
    {
        var buttons = Sdl.GetMouseState(out var x, out var y);
        Apply(box, (buttons & Sdl.ButtonLeftMask) != 0, (int)MathF.Floor(x * pixelsPerUnit), (int)MathF.Floor(y * pixelsPerUnit), wheelValue);
    }

    /// <summary>The decision part of <see cref="Poll"/>, given the raw state.</summary>
    public void Apply(Letterbox box, bool leftDown, int x, int y, int wheelValue)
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

        if (_lastWheel is int previous && wheelValue != previous && onCanvas)
            _input.QueueScroll(point, new Vector2(0, (wheelValue - previous) / 120f));
        _lastWheel = wheelValue;
    }

    /// <summary>Ends a press that can no longer finish normally (the window lost the mouse).</summary>
    public void Release()
    {
        if (!_down) return;
        _input.QueueUp(_last);
        _down = false;
    }
}
