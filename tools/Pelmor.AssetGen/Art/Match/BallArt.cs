/*
 * Draws a football at a given centre and radius, with measurements scaled from that radius so the
 * same code serves several sizes. Draw paints the white disc, clips to it for the patches, seams
 * and shading, then adds the highlight and the edge without the clip. Pentagon supplies both the
 * centre patch and the rim patches.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>The classic ball from above: white hexagons, black pentagons, a soft round shading.</summary>
public static class BallArt
{
    public const int Size = 40;

    /// <summary>
    /// Radius 18 in a 40 pixel picture leaves a margin of 2 on each side.
    /// </summary>
    public static ArtPiece Piece() => new("match/ball", Size, Size, c => Draw(c, Size / 2f, Size / 2f, 18f));

    /// <summary>Draws a ball of radius <paramref name="r"/>; also used by the tips and icons.</summary>
    public static void Draw(SKCanvas c, float cx, float cy, float r)
    {
        using var disc = Style.Circle(cx, cy, r);
        using var body = Style.Radial(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f, Palette.White, Palette.Cloud);
        c.DrawPath(disc, body);

        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        using var patch = Style.Fill(Palette.Ink);
        // The minimum of 0.8 takes over below radius 16, so seams stay visible on small balls;
        // radius 18 gives 0.9.
        using var seam = Style.Stroke(Palette.Ink.WithAlpha(150), Math.Max(0.8f, r * 0.05f));
        // Centre pentagon, five seams out to five half-seen pentagons on the rim.
        var inner = r * 0.36f;
        using var centre = Pentagon(cx, cy, inner, -90);
        c.DrawPath(centre, patch);
        for (var i = 0; i < 5; i++)
        {
            var a = (-90 + i * 72) * MathF.PI / 180f;
            var tip = new SKPoint(cx + inner * MathF.Cos(a), cy + inner * MathF.Sin(a));
            // PI / 5 is 36 degrees, halfway between two seams. The centre lies just outside the
            // rim, so the clip shows the inner part of the patch. The added 180 degrees turns a
            // corner towards the middle of the ball.
            var outerCentre = new SKPoint(cx + r * 1.04f * MathF.Cos(a + MathF.PI / 5), cy + r * 1.04f * MathF.Sin(a + MathF.PI / 5));
            using var rimPatch = Pentagon(outerCentre.X, outerCentre.Y, r * 0.34f, (a + MathF.PI / 5) * 180f / MathF.PI + 180);
            c.DrawPath(rimPatch, patch);
            var mid = new SKPoint(cx + r * 0.8f * MathF.Cos(a), cy + r * 0.8f * MathF.Sin(a));
            c.DrawLine(tip, mid, seam);
        }
        // Shading towards the lower right and a small highlight at the top left.
        using var shade = Style.Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.45f,
            [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(10, 20, 40, 80)], [0f, 0.6f, 1f]);
        c.DrawPath(disc, shade);
        c.Restore();

        using var hi = Style.Fill(new SKColor(255, 255, 255, 170));
        hi.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.08f);
        c.DrawOval(cx - r * 0.42f, cy - r * 0.5f, r * 0.2f, r * 0.13f, hi);
        using var edge = Style.Stroke(new SKColor(20, 30, 50, 90), Math.Max(0.8f, r * 0.05f));
        // The radius is reduced by half the stroke width, so the outer side of the line lands on
        // r: 17.55 + 0.45 = 18.
        c.DrawCircle(cx, cy, r - r * 0.025f, edge);
    }

    /// <summary>
    /// Corners are 72 degrees apart, and rotationDeg is the direction of the first one; -90 points
    /// it up.
    /// </summary>
    private static SKPath Pentagon(float cx, float cy, float r, float rotationDeg)
    {
        var pts = new SKPoint[5];
        for (var i = 0; i < 5; i++)
        {
            var a = (rotationDeg + i * 72) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Style.RoundedPolygon(r * 0.15f, pts);
    }
}
