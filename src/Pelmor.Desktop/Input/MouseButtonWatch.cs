using System.Runtime.InteropServices;

namespace Pelmor.Desktop.Input;

/// <summary>A change of the left mouse button SDL reported, at the pointer's position in window units.</summary>
internal readonly record struct ButtonChange(bool Down, int X, int Y);

/// <summary>
/// Every change of the left mouse button, taken as SDL queues it. The finger reads the mouse
/// once a frame, and when a frame is slow a quick tap is pressed and released between two reads:
/// the button state alone never shows it. The changes kept here are replayed in order before the
/// state is read.
/// </summary>
internal sealed class MouseButtonWatch : IDisposable
{
    // Far more than a frame ever holds; a game that stops polling must not grow the list for ever.
    private const int MaxKept = 64;

    private readonly List<ButtonChange> _changes = new();
    // Held for as long as SDL may call it: the marshalled pointer dies with the delegate.
    private readonly Sdl.EventFilter _filter;
    private bool _attached;

    public MouseButtonWatch()
    {
        _filter = OnEvent;
        Sdl.AddEventWatch(_filter, IntPtr.Zero);
        _attached = true;
    }

    /// <summary>Moves the changes seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public void TakeChanges(List<ButtonChange> into)
    {
        lock (_changes)
        {
            into.AddRange(_changes);
            _changes.Clear();
        }
    }

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent);
        if (type is not (Sdl.MouseButtonDownEvent or Sdl.MouseButtonUpEvent)) return 1;
        if (Marshal.ReadByte(sdlEvent, Sdl.MouseButtonOffset) != Sdl.ButtonLeft) return 1;
        var change = new ButtonChange(type == Sdl.MouseButtonDownEvent,
            Marshal.ReadInt32(sdlEvent, Sdl.MouseXOffset), Marshal.ReadInt32(sdlEvent, Sdl.MouseYOffset));
        lock (_changes)
        {
            if (_changes.Count == MaxKept) _changes.RemoveAt(0);
            _changes.Add(change);
        }
        return 1;
    }

    public void Dispose()
    {
        if (!_attached) return;
        Sdl.DelEventWatch(_filter, IntPtr.Zero);
        _attached = false;
    }
}
