using Microsoft.Xna.Framework.Input;
using Pelmor.Platform.UI;

namespace Pelmor.Desktop.Input;

/// <summary>The keyboard keys the game hears about; everything else arrives only as typed text.</summary>
public static class KeyMap
{
    public static Key ToGameKey(Keys key) => key switch
    {
        Keys.Escape => Key.Escape,
        Keys.Enter => Key.Enter,
        Keys.Back => Key.Backspace,
        Keys.Delete => Key.Delete,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
        Keys.Tab => Key.Tab,
        Keys.Space => Key.Space,
        Keys.OemTilde => Key.Backquote,
        >= Keys.D1 and <= Keys.D4 => Key.Digit1 + (key - Keys.D1),
        >= Keys.NumPad1 and <= Keys.NumPad4 => Key.Digit1 + (key - Keys.NumPad1),
        >= Keys.F1 and <= Keys.F12 => Key.F1 + (key - Keys.F1),
        _ => Key.None,
    };

    /// <summary>Keys that repeat while held (editing and moving the caret); the others act once per press.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Up or Key.Down;
}
