/*
 * Draws a 128 × 128 impact burst from one star path over a fading glow. Draw builds the star once,
 * then fills it three times at shrinking scales, so the orange, yellow and white layers share the
 * same silhouette.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>A tackle's burst: a spiky yellow star with a white core and a red-orange edge.</summary>
public static class HitEffectArt
{
    public static ArtPiece Piece() => new("match/hit_effect", 128, 128, Draw);

    public static void Draw(SKCanvas c)
    {
        const float cx = 64, cy = 64;
        using var glow = Style.Radial(new SKPoint(cx, cy), 62,
            [Palette.Yellow.WithAlpha(150), Palette.Yellow.WithAlpha(0)], [0.2f, 1f]);
        c.DrawCircle(cx, cy, 62, glow);

        // An irregular ten-point burst reads livelier than a regular star.
        float[] reach = [58, 44, 54, 40, 60, 46, 52, 42, 57, 45, 55, 41];
        // Each of the 12 reaches gives a tip and a notch, so tips sit at even indexes and notches
        // at odd ones.
        var pts = new SKPoint[reach.Length * 2];
        for (var i = 0; i < reach.Length; i++)
        {
            var a = (-90 + i * 360f / reach.Length) * MathF.PI / 180f;
            // Tips are 30° apart and the notch lies 15° further on; i = 0 points straight up, to
            // (64, 6).
            var b = a + MathF.PI / reach.Length;
            pts[2 * i] = new SKPoint(cx + reach[i] * MathF.Cos(a), cy + reach[i] * MathF.Sin(a));
            pts[2 * i + 1] = new SKPoint(cx + 24 * MathF.Cos(b), cy + 24 * MathF.Sin(b));
        }
        using var outer = Style.RoundedPolygon(3, pts);
        using var edge = Style.Fill(Palette.Hex("#FF7A1A"));
        c.DrawPath(outer, edge);
        c.Save();
        c.Scale(0.78f, 0.78f, cx, cy);
        using var mid = Style.Fill(Palette.Yellow);
        c.DrawPath(outer, mid);
        c.Restore();
        c.Save();
        c.Scale(0.45f, 0.45f, cx, cy);
        using var core = Style.Fill(Palette.White);
        c.DrawPath(outer, core);
        c.Restore();
    }
}
