/*
 * Layers a sparkle effect from back to front: a round yellow glow, twelve white rays from the
 * centre, and five small stars at fixed places. Glow and rays fade to zero alpha at their outer
 * ends, so the effect has no hard edge against what lies behind it.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The sparkle shown over an item when it is unlocked, and behind a level-up.</summary>
public static class UnlockEffectArt
{
    public const int Size = 256;

    public static ArtPiece Piece() => new("ui/unlock_effect", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        const float cx = 128, cy = 128;
        using var glow = Style.Radial(new SKPoint(cx, cy), 124,
            [Palette.Yellow.WithAlpha(170), Palette.Yellow.WithAlpha(60), Palette.Yellow.WithAlpha(0)], [0f, 0.5f, 1f]);
        c.DrawCircle(cx, cy, 124, glow);
        for (var i = 0; i < 12; i++)
        {
            // Steps of 30 degrees, in radians for MathF. Even rays are long and thick, odd ones
            // short and thin; ray 1 ends near (201, 170).
            var a = i * 30f * MathF.PI / 180f;
            var len = i % 2 == 0 ? 118f : 84f;
            // The gradient ends at the same point as the line below, so each ray is transparent
            // exactly at its tip. Change both together.
            using var ray = Style.Gradient(new SKPoint(cx, cy), new SKPoint(cx + len * MathF.Cos(a), cy + len * MathF.Sin(a)),
                Palette.White.WithAlpha(230), Palette.White.WithAlpha(0));
            // The paint has to be switched to stroke before the width and cap take effect.
            ray.Style = SKPaintStyle.Stroke;
            ray.StrokeWidth = i % 2 == 0 ? 8 : 5;
            ray.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(cx, cy, cx + len * MathF.Cos(a), cy + len * MathF.Sin(a), ray);
        }
        foreach (var (x, y, r) in new[] { (64f, 70f, 14f), (196f, 84f, 10f), (180f, 190f, 16f), (70f, 186f, 9f), (128f, 40f, 8f) })
        {
            using var sparkle = Style.Star(x, y, r, r * 0.28f, 4, 0);
            using var fill = Style.Fill(Palette.White);
            c.DrawPath(sparkle, fill);
        }
    }
}
