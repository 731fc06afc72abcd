/*
 * Plays taps, typed text and key presses into one InputField through a SceneHarness and checks its
 * value, caret, focus and events. The constructor builds the field with a separate text child and
 * records OnEndEdit and OnValueChanged in two lists, which the tests compare with the expected
 * history. Input reaches the field only while it has focus, so the tests that type begin with a
 * tap at its position.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Platform;

public class InputFieldTests
{
    private static readonly Vector2 At = new(540, 960);
    private readonly SceneHarness _h = new();
    private readonly InputField _field;
    private readonly List<string> _ended = new();
    private readonly List<string> _changes = new();

    public InputFieldTests()
    {
        var node = _h.Box("Field", At, new Vector2(600, 100));
        var text = _h.Node("Text", node);
        text.Size = node.Size;
        _field = node.AddComponent<InputField>();
        _field.TextComponent = text.AddComponent(new Text { Align = TextAlign.Left });
        _field.OnEndEdit += _ended.Add;
        _field.OnValueChanged += _changes.Add;
        // Runs one frame so that the field is started before a test sends it input.
        _h.Frames();
    }

    [Fact]
    public void TypingNeedsTheFocusThatAClickGives()
    {
        _h.Type("lost");
        Assert.Equal("", _field.Value);

        _h.Tap(At);
        Assert.True(_field.IsFocused);
        _h.Type("Ali");
        Assert.Equal("Ali", _field.Value);
        Assert.Equal("Ali", _field.TextComponent!.Value);
        Assert.Equal(3, _field.CaretIndex);
        // The change event comes once per character, with the whole value so far, and the text
        // lost before the tap raised none.
        Assert.Equal(["A", "Al", "Ali"], _changes);
    }

    [Fact]
    public void CaretMovesAndEditsAtItsPlace()
    {
        _h.Tap(At);
        _h.Type("abcd");
        // The caret goes from 4 to 2, so X lands between b and c and leaves the caret at 3.
        _h.Key(Key.Left);
        _h.Key(Key.Left);
        _h.Type("X");
        Assert.Equal("abXcd", _field.Value);
        Assert.Equal(3, _field.CaretIndex);

        _h.Key(Key.Backspace);
        Assert.Equal("abcd", _field.Value);
        // Backspace took the X before the caret, now at 2; Delete takes the c after it and the
        // caret stays.
        _h.Key(Key.Delete);
        Assert.Equal("abd", _field.Value);
        _h.Key(Key.Home);
        _h.Key(Key.Backspace); // nothing before the caret
        Assert.Equal("abd", _field.Value);
        _h.Key(Key.Delete);
        Assert.Equal("bd", _field.Value);
        _h.Key(Key.End);
        _h.Key(Key.Right); // already at the end
        Assert.Equal(2, _field.CaretIndex);
        _h.Key(Key.Delete);
        Assert.Equal("bd", _field.Value);
    }

    [Fact]
    public void CharacterLimitHoldsForTypingAndForSetValues()
    {
        _field.CharacterLimit = 5;
        _h.Tap(At);
        _h.Type("abcdefgh");
        Assert.Equal("abcde", _field.Value);

        // Set from code, the value is cut to its first five characters rather than refused.
        _field.Value = "0123456789";
        Assert.Equal("01234", _field.Value);
    }

    [Fact]
    public void ControlCharactersAreNotTyped()
    {
        _h.Tap(At);
        _h.Type("a\tb\nc\u0007");
        // The c arrives after the line feed, so a typed line feed is dropped and doesn't end the
        // edit as the Enter key does.
        Assert.Equal("abc", _field.Value);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void EnterOrEscapeEndsTheEdit(Key key)
    {
        _h.Tap(At);
        _h.Type("Team");
        _h.Key(key);
        Assert.False(_field.IsFocused);
        // Escape keeps the typed text and reports it just as Enter does; it is no undo.
        Assert.Equal(["Team"], _ended);
        _h.Type("more");
        Assert.Equal("Team", _field.Value);
    }

    [Fact]
    public void PressElsewhereEndsTheEdit()
    {
        _h.Tap(At);
        _h.Type("x");
        // This point is far outside the 600 × 100 box around the field's position.
        _h.Tap(new Vector2(50, 50));
        Assert.False(_field.IsFocused);
        Assert.Equal(["x"], _ended);
    }

    [Fact]
    public void NonInteractableFieldTakesNoFocus()
    {
        _field.Interactable = false;
        _h.Tap(At);
        Assert.False(_field.IsFocused);
    }

    [Fact]
    public void CaretSitsAfterTheTypedText()
    {
        _h.Tap(At);
        // A frame runs before each reading of the caret, so that its position is up to date with
        // the focus and the text.
        _h.Frames();
        var caret = _field.Node.Find("Caret")!;
        var before = caret.LocalPosition.X;
        _h.Type("wide");
        _h.Frames();
        Assert.True(caret.LocalPosition.X > before);
    }
}
