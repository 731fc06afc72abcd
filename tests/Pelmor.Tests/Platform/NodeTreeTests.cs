/*
 * Checks the scene's node tree on the headless host: conversion between local and world space, hit
 * rectangles, parenting rules, sibling order and lookup by name. Nodes come from a SceneHarness
 * held in a field, and xUnit builds a new instance of the class for each test, so no test sees
 * another's roots.
 */
using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Tests.Platform;

public class NodeTreeTests
{
    private readonly SceneHarness _h = new();

    [Fact]
    public void WorldPositionRoundTripsThroughATurnedScaledParent()
    {
        // The joining device's pitch: turned by half a turn around the canvas centre.
        var pitch = _h.Node("Pitch");
        pitch.LocalPosition = new Vector2(1080, 1920);
        pitch.Rotation = 180;
        var spot = _h.Node("Spot", pitch);
        spot.LocalPosition = new Vector2(100, 200);

        // The half turn negates the local offset, so (100, 200) lands at (980, 1720).
        Assert.Equal(1080 - 100, spot.WorldPosition.X, 3);
        Assert.Equal(1920 - 200, spot.WorldPosition.Y, 3);

        pitch.LocalScale = new Vector2(2, 2);
        // The setter has to undo both turn and scale: (880, 1520) is (−200, −400) from the pitch,
        // turned back (200, 400), halved (100, 200).
        spot.WorldPosition = new Vector2(880, 1520);
        Assert.Equal(100, spot.LocalPosition.X, 3);
        Assert.Equal(200, spot.LocalPosition.Y, 3);
    }

    [Fact]
    public void ParentScaledToNothingLeavesPositionsUsable()
    {
        var parent = _h.Node("Popup");
        parent.LocalScale = Vector2.Zero; // a popup about to scale in
        var child = _h.Node("Child", parent);
        child.LocalPosition = new Vector2(5, 5);
        // A zero scale has no inverse, so no local position could reach (300, 300). The setter
        // must keep (5, 5) instead of storing NaN or infinity.
        child.WorldPosition = new Vector2(300, 300);
        Assert.Equal(new Vector2(5, 5), child.LocalPosition);
        Assert.False(float.IsNaN(child.WorldToLocal(new Vector2(1, 1)).X));
        Assert.False(child.ContainsWorldPoint(Vector2.Zero));
    }

    [Fact]
    public void HitRectangleTurnsWithTheNode()
    {
        var bar = _h.Node("Bar");
        bar.LocalPosition = new Vector2(500, 500);
        bar.Size = new Vector2(200, 20);
        // Unturned, the bar covers x 400 to 600 and y 490 to 510; the quarter turn swaps the two
        // extents around (500, 500).
        Assert.True(bar.ContainsWorldPoint(new Vector2(590, 500)));
        bar.Rotation = 90;
        Assert.False(bar.ContainsWorldPoint(new Vector2(590, 500)));
        Assert.True(bar.ContainsWorldPoint(new Vector2(500, 590)));
    }

    [Fact]
    public void TreeRefusesCyclesAndDestroyedParents()
    {
        var a = _h.Node("A");
        var b = _h.Node("B", a);
        // B already hangs beneath A, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        var gone = _h.Node("Gone");
        gone.Destroy();
        Assert.Throws<InvalidOperationException>(() => b.SetParent(gone));
        Assert.Throws<InvalidOperationException>(() => gone.AddComponent<Recorder>(new Recorder(new List<string>(), "R")));
    }

    [Fact]
    public void SiblingOrderCanBeChangedForRootsAndChildren()
    {
        var parent = _h.Node("P");
        var x = _h.Node("X", parent);
        var y = _h.Node("Y", parent);
        var z = _h.Node("Z", parent);
        // X, Y, Z becomes Z, X, Y here and Z, Y, X after the next call.
        z.SetAsFirstSibling();
        x.SetAsLastSibling();
        Assert.Equal(["Z", "Y", "X"], parent.Children.Select(c => c.Name));
        y.SetSiblingIndex(0);
        Assert.Equal(["Y", "Z", "X"], parent.Children.Select(c => c.Name));

        var other = _h.Node("Other");
        other.SetSiblingIndex(0);
        Assert.Equal(["Other", "P"], _h.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void FindsNodesByNameAndPath()
    {
        var screen = _h.Node("Screen");
        var hud = _h.Node("Hud", screen);
        var score = _h.Node("Score", hud);
        Assert.Same(score, screen.FindPath("Hud/Score"));
        Assert.Same(score, screen.FindDeep("Score"));
        Assert.Null(screen.FindPath("Hud/Clock"));
        Assert.True(score.IsDescendantOf(screen));
    }
}
