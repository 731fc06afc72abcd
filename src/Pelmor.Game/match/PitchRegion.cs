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

    /// <summary>
    /// Lights the region up in the run colour, easing in and out: shown at once in plain white it
    /// read as a grey square flashing over the grass.
    /// </summary>
    public void flash()
    {
        var tweens = Scene.Tweens;
        tweens.KillTarget(Node);
        if (Node.GetComponent<Image>() is { } overlay && GameColors.PitchRun.A > 0) overlay.Color = GameColors.PitchRun.WithAlpha(FlashAlpha);
        tweens.Fade(Node, 1f, FlashInSeconds).OnComplete(() => tweens.Fade(Node, 0f, 0.8f).SetDelay(0.35f));
    }

    public const float FlashInSeconds = 0.15f;
    private const float FlashAlpha = 0.22f;

    internal static PitchRegion Create(Node parent, string name, Vector2 center, Vector2 size, bool withView)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = center;
        node.Size = size;
        node.Alpha = 0f;
        if (withView)
        {
            var overlay = node.AddComponent<Image>();
            overlay.Shape = ImageShape.RoundedRectangle;
            overlay.Color = new Color(1f, 1f, 1f, 0.18f);
            overlay.RaycastTarget = false;
        }
        var region = node.AddComponent<PitchRegion>();
        region.regionName = name;
        return region;
    }

    public override string ToString() => regionName;
}
