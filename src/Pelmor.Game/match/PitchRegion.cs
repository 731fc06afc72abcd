using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

/// <summary>
/// A named formation region of the pitch: a rectangle whose node position is its centre and whose
/// size is its width and height, given for the team that defends the bottom goal. Its overlay is
/// invisible except while flashed, when a drag moves a player into it.
/// </summary>
public sealed class PitchRegion : Component
{
    public string regionName { get; private set; } = "";
    public Vector2 center => Node.LocalPosition;
    public Vector2 size => Node.Size;

    /// <summary>The rectangle, mirrored to the other half when asked (the top team offline).</summary>
    public RectF rect(bool mirrored)
    {
        var c = mirrored ? Pitch.mirror(center) : center;
        return new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    public Vector2 centerFor(bool mirrored) => mirrored ? Pitch.mirror(center) : center;

    /// <summary>Strictly inside the (possibly mirrored) rectangle.</summary>
    public bool contains(Vector2 p, bool mirrored)
    {
        var r = rect(mirrored);
        return r.Left < p.X && p.X < r.Right && r.Bottom < p.Y && p.Y < r.Top;
    }

    /// <summary>Shows the overlay at once, then fades it out after half a second.</summary>
    public void flash()
    {
        Scene.Tweens.KillTarget(Node);
        Node.Alpha = 1f;
        Scene.Tweens.Fade(Node, 0f, 1f).SetDelay(0.5f);
    }

    internal static PitchRegion Create(Node parent, string name, Vector2 center, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = center;
        node.Size = size;
        node.Alpha = 0f;
        var overlay = node.AddComponent<Image>();
        overlay.Shape = ImageShape.RoundedRectangle;
        overlay.Color = new Color(1f, 1f, 1f, 0.18f);
        overlay.RaycastTarget = false;
        var region = node.AddComponent<PitchRegion>();
        region.regionName = name;
        return region;
    }

    public override string ToString() => regionName;
}
