/*
 * Draws a 120 × 120 ring of three separate arcs, with a gap at the top. Every arc is layered from
 * glow through dark edge and yellow ring to a thin shine, so the order of the calls matters.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>The ring round the ball owner: three bright yellow arcs with a soft glow.</summary>
public static class OwnerIndicatorArt
{
    public const int Size = 120;

    public static ArtPiece Piece() => new("match/owner_indicator", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        const float cx = 60, cy = 60, r = 52;
        var oval = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using var glow = Style.Stroke(Palette.Yellow.WithAlpha(120), 12, round: true);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        using var dark = Style.Stroke(new SKColor(60, 40, 0, 110), 9, round: true);
        dark.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
        using var ring = Style.Stroke(Palette.Yellow, 7, round: true);
        using var shine = Style.Stroke(Palette.White.WithAlpha(200), 2, round: true);
        for (var i = 0; i < 3; i++)
        {
            // Each 120° sector holds a 96° arc, leaving 24° between arcs. The 12° offset centres
            // one gap on the top: the first arc runs from -78° to 18°, the last from 162° to 258°.
            var start = -90 + 12 + i * 120f;
            c.DrawArc(oval, start, 96, false, glow);
            c.DrawArc(oval, start, 96, false, dark);
            c.DrawArc(oval, start, 96, false, ring);
            var inner = new SKRect(oval.Left + 2, oval.Top + 2, oval.Right - 2, oval.Bottom - 2);
            c.DrawArc(inner, start + 6, 60, false, shine);
        }
    }
}
