/*
 * Paints two flags that share one frame and differ only in the cloth. English and Turkish each
 * pass their painter to Draw, which lays the shadow, clips to the rounded cloth, runs the painter,
 * then adds sheen and rim. The painters fill a plain rectangle and leave the corners to that clip.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The language flags (120 × 80): the Union flag for English, the Turkish flag for Turkish.</summary>
public static class FlagArt
{
    public const int Width = 120;
    public const int Height = 80;
    /// <summary>
    /// 112 × 70 px; the wider margin at the bottom leaves room for the shadow.
    /// </summary>
    private static readonly SKRect Cloth = new(4, 4, Width - 4, Height - 6);

    public static ArtPiece English() => new("ui/flag_english", Width, Height, c => Draw(c, DrawUnion));
    public static ArtPiece Turkish() => new("ui/flag_turkish", Width, Height, c => Draw(c, DrawTurkish));

    private static void Draw(SKCanvas c, Action<SKCanvas, SKRect> cloth)
    {
        const float radius = 8;
        Style.SoftShadow(c, Cloth, radius, 5, 0, 2);
        c.Save();
        using var clip = Style.RoundRect(Cloth, radius);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        cloth(c, Cloth);
        using var sheen = Style.Gradient(new SKPoint(Cloth.Left, Cloth.Top), new SKPoint(Cloth.Right, Cloth.Bottom),
            Palette.White.WithAlpha(40), new SKColor(0, 0, 0, 30));
        c.DrawRect(Cloth, sheen);
        // Lifts the clip before the rim is stroked, so the outer half of that line is not cut off.
        c.Restore();
        using var rim = Style.Stroke(new SKColor(0, 0, 0, 40), 1.5f);
        c.DrawRoundRect(Cloth, radius, radius, rim);
    }

    private static void DrawUnion(SKCanvas c, SKRect r)
    {
        var blue = Palette.Hex("#012169");
        var red = Palette.Hex("#C8102E");
        using var bg = Style.Fill(blue);
        c.DrawRect(r, bg);
        // The flag is 30 units high, so a unit is 70 / 30, about 2.33 px.
        var unit = r.Height / 30f;
        using var whiteDiag = Style.Stroke(Palette.White, 6 * unit, round: true);
        c.DrawLine(r.Left, r.Top, r.Right, r.Bottom, whiteDiag);
        c.DrawLine(r.Right, r.Top, r.Left, r.Bottom, whiteDiag);
        // The red saltire is counterchanged: each arm sits one unit to the anticlockwise side of its
        // white arm (seen on screen), which is why the broad white is above the red at the upper hoist.
        using var redDiag = Style.Stroke(red, 2 * unit, round: false);
        var cx = r.MidX;
        var cy = r.MidY;
        foreach (var (tx, ty) in new[] { (r.Left, r.Top), (r.Right, r.Top), (r.Right, r.Bottom), (r.Left, r.Bottom) })
        {
            var len = MathF.Sqrt((tx - cx) * (tx - cx) + (ty - cy) * (ty - cy));
            var dx = (tx - cx) / len;
            var dy = (ty - cy) / len;
            // (dy, -dx) is the arm's direction turned 90° anticlockwise on screen. The red stroke
            // is 2 units wide and shifted by 1, so the 6-unit white arm shows 3 units on one side
            // and 1 on the other.
            var ox = dy * unit;
            var oy = -dx * unit;
            // Running 4 units past the corner pushes the square stroke end outside the clip; the
            // inner ends vanish under the upright cross drawn next.
            c.DrawLine(cx + ox, cy + oy, tx + ox + dx * 4 * unit, ty + oy + dy * 4 * unit, redDiag);
        }
        using var white = Style.Fill(Palette.White);
        c.DrawRect(new SKRect(cx - 5 * unit, r.Top, cx + 5 * unit, r.Bottom), white);
        c.DrawRect(new SKRect(r.Left, cy - 5 * unit, r.Right, cy + 5 * unit), white);
        using var redFill = Style.Fill(red);
        c.DrawRect(new SKRect(cx - 3 * unit, r.Top, cx + 3 * unit, r.Bottom), redFill);
        c.DrawRect(new SKRect(r.Left, cy - 3 * unit, r.Right, cy + 3 * unit), redFill);
    }

    private static void DrawTurkish(SKCanvas c, SKRect r)
    {
        using var red = Style.Fill(Palette.Hex("#E30A17"));
        c.DrawRect(r, red);
        // Proportions of the official flag, with G = the flag's height.
        var g = r.Height;
        var outerX = r.Left + g / 2;
        var cy = r.MidY;
        using var white = Style.Fill(Palette.White);
        c.DrawCircle(outerX, cy, g / 4, white);
        // A red disc over the white one leaves the crescent, so the order matters. With g = 70 the
        // white disc has radius 17.5 at x = 39, the red one 14 at 43.375.
        c.DrawCircle(outerX + g / 16, cy, g * 0.2f, red);
        var starX = outerX + g / 16 + g * 0.2f + g / 12 * 0.25f + g / 8 * 0.55f;
        using var star = Style.Star(starX, cy, g / 8, g / 8 * 0.38f, 5, 180);
        c.DrawPath(star, white);
    }
}
