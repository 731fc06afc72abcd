/*
 * Taps toggles in a simulated scene and checks their state, their checkmarks and the order of
 * their change events. Make places a toggle with its centre at (x, 500), so a tap at the same
 * point hits it. The events of all toggles go into one list, which shows the order across a group.
 * Toggles join the group through Add or through their Group property, and the group then keeps at
 * most one of them on.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Platform;

public class ToggleTests
{
    private readonly SceneHarness _h = new();
    private readonly ToggleGroup _group = new();
    private readonly List<string> _events = new();

    private Toggle Make(string name, float x, bool on = false)
    {
        var node = _h.Box(name, new Vector2(x, 500), new Vector2(100, 100));
        var check = _h.Node("Check", node);
        var t = node.AddComponent(new Toggle { Checkmark = check });
        // The starting state is set silently and before the handler is attached, so the event list
        // holds just what the test itself causes.
        t.SetIsOnWithoutNotify(on);
        t.OnValueChanged += v => _events.Add(name + "=" + v);
        return t;
    }

    [Fact]
    public void ClickSwitchesAToggleAndItsCheckmark()
    {
        var t = Make("T", 200);
        _h.Tap(new Vector2(200, 500));
        Assert.True(t.IsOn);
        Assert.True(t.Checkmark!.ActiveSelf);
        _h.Tap(new Vector2(200, 500));
        Assert.False(t.IsOn);
        Assert.False(t.Checkmark.ActiveSelf);
        Assert.Equal(["T=True", "T=False"], _events);
    }

    [Fact]
    public void InAGroupOnlyOneIsOnAndClickingItKeepsItOn()
    {
        var a = Make("A", 100, on: true);
        var b = Make("B", 300);
        var c = Make("C", 500);
        foreach (var t in new[] { a, b, c }) _group.Add(t);

        _h.Tap(new Vector2(300, 500));
        Assert.Equal([false, true, false], new[] { a.IsOn, b.IsOn, c.IsOn });
        Assert.Same(b, _group.ActiveToggle);
        // The toggle that was on reports its change before the newly chosen one does.
        Assert.Equal(["A=False", "B=True"], _events);

        // Tapping the active toggle leaves it on while AllowSwitchOff is false. Once that is true,
        // the same tap turns it off and the group has no active toggle.
        _h.Tap(new Vector2(300, 500));
        Assert.True(b.IsOn);

        _group.AllowSwitchOff = true;
        _h.Tap(new Vector2(300, 500));
        Assert.Null(_group.ActiveToggle);
    }

    [Fact]
    public void JoiningWhileOnTurnsTheOthersOff()
    {
        var a = Make("A", 100, on: true);
        var b = Make("B", 300, on: true);
        _group.Add(a);
        b.Group = _group; // joining through the property works the same
        // Both were on, and the one that joined last stays on.
        Assert.False(a.IsOn);
        Assert.Equal([a, b], _group.Toggles);
    }

    [Fact]
    public void DestroyedToggleLeavesItsGroup()
    {
        var a = Make("A", 100);
        var b = Make("B", 300, on: true);
        _group.Add(a);
        _group.Add(b);
        b.Node.Destroy();
        a.IsOn = true;
        Assert.Equal([a], _group.Toggles);
        // The destroyed toggle was on, yet it reports no "B=False" when another takes over.
        Assert.Equal(["A=True"], _events);
    }

    [Fact]
    public void NonInteractableToggleIgnoresClicks()
    {
        var t = Make("T", 200);
        t.Interactable = false;
        _h.Tap(new Vector2(200, 500));
        Assert.False(t.IsOn);
    }
}
