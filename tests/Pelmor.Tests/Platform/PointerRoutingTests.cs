/*
 * Checks which node receives a pointer or key event and when a press becomes a click, a drag or
 * neither. Tests lay out buttons and boxes through SceneHarness, whose pointer helpers queue a raw
 * event and run a frame, so the results can be read as soon as the helper returns. Clicks are read
 * from the counters of CountingButton, or from a PointerProbe where the whole gesture matters.
 * Where elements overlap, order of creation, canvas sort order, masks and groups decide between
 * them.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Platform;

public class PointerRoutingTests
{
    private static readonly Vector2 Centre = new(540, 960);
    private static readonly Vector2 Big = new(400, 400);
    private readonly SceneHarness _h = new();

    /// <summary>
    /// The count lives in a one-element array because the click handler and the caller must share
    /// it; an int in the returned tuple would be a copy stuck at 0.
    /// </summary>
    private (Node node, int[] clicks) CountingButton(string name, Vector2 at, Vector2 size, Node? parent = null)
    {
        var (node, button) = _h.Button(name, at, size, parent);
        var clicks = new int[1];
        button.OnClick += () => clicks[0]++;
        return (node, clicks);
    }

    [Fact]
    public void TopMostElementTakesTheClick()
    {
        // Both have the same place and size, so only their order can decide: the later sibling
        // lies on top.
        var (_, below) = CountingButton("Below", Centre, Big);
        var (_, above) = CountingButton("Above", Centre, Big);
        _h.Tap(Centre);
        Assert.Equal([0], below);
        Assert.Equal([1], above);
    }

    [Fact]
    public void HigherCanvasSortOrderIsOnTopWhateverTheCreationOrder()
    {
        // The popup is created first and would lie underneath by creation order; its sort order
        // has to outweigh that.
        var popup = _h.Node("Popup");
        popup.AddComponent<Canvas>().SortOrder = 10;
        var (_, onPopup) = CountingButton("OnPopup", Centre, Big, popup);
        var (_, onScreen) = CountingButton("OnScreen", Centre, Big);
        _h.Tap(Centre);
        Assert.Equal([1], onPopup);
        Assert.Equal([0], onScreen);
    }

    [Fact]
    public void ClickBubblesFromAnImageChildToTheButton()
    {
        var (button, clicks) = CountingButton("Button", Centre, Big);
        // The icon is the topmost hit but has no click handler of its own, so the click has to
        // climb to its parent.
        _h.Box("Icon", Vector2.Zero, new Vector2(100, 100), button);
        _h.Tap(Centre);
        Assert.Equal([1], clicks);
    }

    [Fact]
    public void GroupThatDoesNotBlockRaycastsLetsThePointerThrough()
    {
        var (_, below) = CountingButton("Below", Centre, Big);
        var overlay = _h.Node("Overlay");
        // The flag sits on the parent of the upper button, so it has to take the whole subtree out
        // of the hit test.
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var (_, above) = CountingButton("Above", Centre, Big, overlay);
        _h.Tap(Centre);
        Assert.Equal([1], below);
        Assert.Equal([0], above);
    }

    [Fact]
    public void NonInteractableButtonOrGroupSwallowsTheClick()
    {
        var (node, clicks) = CountingButton("Button", Centre, Big);
        node.GetComponent<Button>()!.Interactable = false;
        _h.Tap(Centre);
        Assert.Equal([0], clicks);

        // With the button's own flag set again, the next tap is stopped by the group alone. A
        // click needs both flags, as the last tap shows.
        node.GetComponent<Button>()!.Interactable = true;
        var group = _h.Node("Group");
        group.AddComponent<CanvasGroup>().Interactable = false;
        node.SetParent(group);
        _h.Tap(Centre);
        Assert.Equal([0], clicks);

        group.GetComponent<CanvasGroup>()!.Interactable = true;
        _h.Tap(Centre);
        Assert.Equal([1], clicks);
    }

    [Fact]
    public void DragThatLeavesTheElementStaysWithItAndDoesNotClick()
    {
        var node = _h.Box("Handle", Centre, new Vector2(100, 100));
        var probe = node.AddComponent<PointerProbe>();

        // The handle reaches 50 units from its centre, and the first of the five moves is already
        // at (100, 60). All later events therefore come from outside and must still go to the
        // element that was pressed.
        _h.Drag(Centre, Centre + new Vector2(500, 300), moves: 5);

        Assert.Equal(1, probe.Downs);
        Assert.Equal(1, probe.BeginDrags);
        Assert.Equal(5, probe.Drags);
        Assert.Equal(1, probe.EndDrags);
        Assert.Equal(1, probe.Ups);
        Assert.Equal(0, probe.Clicks);
    }

    [Fact]
    public void DragOutAndBackInStillDoesNotClick()
    {
        var (_, clicks) = CountingButton("Button", Centre, new Vector2(100, 100));
        _h.Down(Centre);
        // This move starts a drag. The release is back at the very point of the press, so judging
        // by press and release alone would count a click.
        _h.Move(Centre + new Vector2(300, 0));
        _h.Move(Centre);
        _h.Up(Centre);
        Assert.Equal([0], clicks);
    }

    [Fact]
    public void SmallWobbleUnderTheThresholdStillClicks()
    {
        var (_, clicks) = CountingButton("Button", Centre, new Vector2(100, 100));
        _h.Down(Centre);
        // The offsets are about 7 units long, here and at the release, and stay well inside the
        // button.
        _h.Move(Centre + new Vector2(5, -5));
        _h.Up(Centre + new Vector2(6, -4));
        Assert.Equal([1], clicks);
    }

    [Fact]
    public void ReleaseOverAnotherElementClicksNeither()
    {
        // Side by side, and the finger slides only a little: not a drag, but it ends on the other one.
        var (_, left) = CountingButton("Left", new Vector2(200, 960), new Vector2(100, 100));
        var (_, right) = CountingButton("Right", new Vector2(301, 960), new Vector2(100, 100));
        // Left ends at x = 250 and Right begins at 251, so a slide of 10 units from 246 to 256
        // changes elements. A click needs press and release on the same one.
        _h.Down(new Vector2(246, 960));
        _h.Up(new Vector2(256, 960));
        Assert.Equal([0], left);
        Assert.Equal([0], right);
    }

    [Fact]
    public void RectMaskClipsHitsOutsideItsRectangle()
    {
        var mask = _h.Node("Mask");
        mask.LocalPosition = Centre;
        mask.Size = new Vector2(200, 200);
        mask.AddComponent<RectMask>();
        // Half of the button hangs out of the mask to the right.
        var (_, clicks) = CountingButton("Row", new Vector2(100, 0), new Vector2(200, 200), mask);

        // The mask covers x 440 to 640 and the button 540 to 740. The tap at 690 is on the button
        // but outside the mask; the one at 590 is inside both.
        _h.Tap(Centre + new Vector2(150, 0));
        Assert.Equal([0], clicks);
        _h.Tap(Centre + new Vector2(50, 0));
        Assert.Equal([1], clicks);
    }

    [Fact]
    public void LabelWithoutRaycastOnTopOfAButtonDoesNotHideIt()
    {
        var (button, clicks) = CountingButton("Button", Centre, Big);
        // As large as the button and lying over it, the label covers the point that is tapped.
        var label = _h.Node("Label", button);
        label.Size = Big;
        label.AddComponent(new Text { Value = "Play" });
        _h.Tap(Centre);
        Assert.Equal([1], clicks);
    }

    [Fact]
    public void InactiveOrDestroyedElementsAreNotHit()
    {
        var (below, belowClicks) = CountingButton("Below", Centre, Big);
        var (above, aboveClicks) = CountingButton("Above", Centre, Big);
        // Above would win the tap by order, so a click on Below proves that the inactive node was
        // passed over.
        above.SetActive(false);
        _h.Tap(Centre);
        Assert.Equal([1], belowClicks);

        // Now neither button can be hit, and both counts must stay as they are.
        below.Destroy();
        _h.Tap(Centre);
        Assert.Equal([1], belowClicks);
        Assert.Equal([0], aboveClicks);
    }

    [Fact]
    public void PressesOnEmptySpaceGoToUnhandled()
    {
        CountingButton("Button", new Vector2(100, 100), new Vector2(100, 100));
        var phases = new List<PointerPhase>();
        _h.Scene.Input.Unhandled += (phase, _) => phases.Add(phase);

        _h.Tap(new Vector2(100, 100));
        // The tap on the button must leave no trace here, not even its release.
        Assert.Empty(phases);

        _h.Drag(Centre, Centre + new Vector2(0, 200), moves: 2);
        Assert.Equal([PointerPhase.Down, PointerPhase.Move, PointerPhase.Move, PointerPhase.Up], phases);
        // Tells where the latest press began, and still answers after the release.
        Assert.False(_h.Scene.Input.PressStartedOnElement);
    }

    [Fact]
    public void ThrowingClickHandlerIsLoggedAndInputGoesOn()
    {
        using var expected = LoggedErrors.Expect("click fault 2ad9");
        using var log = new LogCapture();
        var (node, button) = _h.Button("Bad", Centre, Big);
        button.OnClick += () => throw new InvalidOperationException("click fault 2ad9");
        var (_, clicks) = CountingButton("Good", new Vector2(100, 100), new Vector2(100, 100));
        var doomed = _h.Node("Doomed");
        button.OnClick += () => { };
        // The probe shares the node with the throwing button, so one click reaches both. The
        // doomed node being destroyed shows that the exception did not keep the click from the
        // next component.
        node.AddComponent<PointerProbe>().OnClickDo = doomed.Destroy;

        _h.Tap(Centre);
        _h.Tap(new Vector2(100, 100));

        Assert.True(log.Contains("click fault 2ad9"));
        Assert.Equal([1], clicks);
        Assert.True(doomed.IsDestroyed);
        // The frame has to be closed properly even though a handler threw inside it.
        Assert.False(_h.Scene.IsInFrame);
    }

    [Fact]
    public void KeysReachKeyPressedUnlessTheFocusedFieldConsumedThem()
    {
        var keys = new List<Key>();
        _h.Scene.Input.KeyPressed += keys.Add;
        var field = _h.Box("Field", Centre, new Vector2(400, 100)).AddComponent<InputField>();
        _h.Frames();

        _h.Key(Key.Escape);
        Assert.Equal([Key.Escape], keys);

        // The tap gives the field the focus, which changes who gets the next Escape.
        _h.Tap(Centre);
        Assert.True(field.IsFocused);
        _h.Key(Key.Escape); // ends the edit, is not the back button
        Assert.False(field.IsFocused);
        Assert.Equal([Key.Escape], keys);
        // A consumed key must be hidden from polling as well as from the event.
        Assert.False(_h.Scene.Input.WasPressed(Key.Escape));
    }
}
