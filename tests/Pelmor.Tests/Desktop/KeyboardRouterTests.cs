using Microsoft.Xna.Framework.Input;
using Pelmor.Desktop.Input;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Desktop;

public class KeyboardRouterTests
{
    private sealed class Fixture : IKeyboardTarget
    {
        public readonly HeadlessHost Host = new();
        public readonly List<Key> Keys = new();
        public readonly List<char> Typed = new();
        public int FullscreenToggles;
        public readonly KeyboardRouter Router;

        public Fixture()
        {
            Host.Scene.Input.KeyPressed += Keys.Add;
            Host.Scene.Input.SetFocus(this);
            Router = new KeyboardRouter(Host.Scene.Input, () => FullscreenToggles++);
        }

        public void OnTextInput(char c) => Typed.Add(c);
        public void OnKey(Key key) { }
        public void OnFocusLost() { }
    }

    [Fact]
    public void EscapeIsTheBackButtonOncePerPress()
    {
        var f = new Fixture();
        f.Router.KeyDown(Keys.Escape);
        f.Router.KeyDown(Keys.Escape); // held: the window repeats it
        f.Router.KeyUp(Keys.Escape);
        f.Router.KeyDown(Keys.Escape);
        f.Host.RunFrames(1);
        Assert.Equal([Key.Escape, Key.Escape], f.Keys);
    }

    [Fact]
    public void EditingKeysRepeatWhileHeld()
    {
        var f = new Fixture();
        f.Router.KeyDown(Keys.Back);
        f.Router.KeyDown(Keys.Back);
        f.Router.KeyDown(Keys.Back);
        f.Host.RunFrames(1);
        Assert.Equal([Key.Backspace, Key.Backspace, Key.Backspace], f.Keys);
    }

    [Fact]
    public void F11AndAltEnterToggleFullscreenAndNeverReachTheGame()
    {
        var f = new Fixture();
        f.Router.KeyDown(Keys.F11);
        f.Router.KeyUp(Keys.F11);
        f.Router.KeyDown(Keys.LeftAlt);
        f.Router.KeyDown(Keys.Enter);
        f.Router.KeyUp(Keys.Enter);
        f.Router.KeyUp(Keys.LeftAlt);
        f.Router.KeyDown(Keys.Enter);
        f.Host.RunFrames(1);
        Assert.Equal(2, f.FullscreenToggles);
        Assert.Equal([Key.Enter], f.Keys);
    }

    [Fact]
    public void TypedTextSkipsControlCharacters()
    {
        var f = new Fixture();
        foreach (var c in "ğ\bİ\r\t ş") f.Router.Text(c);
        f.Host.RunFrames(1);
        Assert.Equal("ğİ ş", new string(f.Typed.ToArray()));
    }

    [Theory]
    [InlineData(Keys.OemTilde, Key.Backquote)]
    [InlineData(Keys.F1, Key.F1)]
    [InlineData(Keys.F12, Key.F12)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.Home, Key.Home)]
    [InlineData(Keys.A, Key.None)]
    public void KeysMapOntoTheGamesKeys(Keys key, Key expected) => Assert.Equal(expected, KeyMap.ToGameKey(key));
}
