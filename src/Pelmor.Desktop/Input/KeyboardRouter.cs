using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Pelmor.Platform.UI;

namespace Pelmor.Desktop.Input;

/// <summary>
/// Turns the window's key and text events into the game's keys and typed characters. F11 and
/// Alt+Enter belong to the host (fullscreen) and never reach the game.
/// </summary>
internal sealed class KeyboardRouter
{
    private readonly PointerInput _input;
    private readonly Action _toggleFullscreen;
    private readonly HashSet<Keys> _held = new();

    public KeyboardRouter(PointerInput input, Action toggleFullscreen)
    {
        _input = input;
        _toggleFullscreen = toggleFullscreen;
    }

    public void Attach(GameWindow window)
    {
        window.KeyDown += (_, e) => KeyDown(e.Key);
        window.KeyUp += (_, e) => KeyUp(e.Key);
        window.TextInput += (_, e) => Text(e.Character);
    }

    private bool AltHeld => _held.Contains(Keys.LeftAlt) || _held.Contains(Keys.RightAlt);

    /// <summary>A key went down, or repeats while held (the window sends no separate repeat flag).</summary>
    public void KeyDown(Keys key)
    {
        var repeat = !_held.Add(key);
        if (key == Keys.F11 || (key == Keys.Enter && AltHeld))
        {
            if (!repeat) _toggleFullscreen();
            return;
        }
        var gameKey = KeyMap.ToGameKey(key);
        if (gameKey == Key.None) return;
        if (repeat && !KeyMap.Repeats(gameKey)) return;
        _input.QueueKey(gameKey);
    }

    public void KeyUp(Keys key) => _held.Remove(key);

    public void Text(char c)
    {
        // Enter, Backspace and Tab come through here too; they are keys, not text.
        if (char.IsControl(c)) return;
        if (AltHeld) return;
        _input.QueueText(c);
    }

    /// <summary>Forgets held keys when the window loses the keyboard (their releases go elsewhere).</summary>
    public void Reset() => _held.Clear();
}
