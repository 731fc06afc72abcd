/*
 * Builds the bronze cup picture from back to front: glow, handles, plinth, mirrored body, then
 * rim, ornaments and outline. Draw describes the right half of the body, has MetalFinish.Mirror
 * complete it, and reuses the finished path for the shadow, the fill, the shine's clip and the
 * edge.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Cups;

/// <summary>The domestic cup: a sturdy bronze two-handled cup on a plinth.</summary>
public static class DomesticCupArt
{
    public static ArtPiece Piece() => new("cups/dom_cup", CupStage.Size, CupStage.Size, Draw);

    public static void Draw(SKCanvas c)
    {
        var metal = MetalFinish.Bronze;
        const float cx = CupStage.Cx;
        CupStage.Glow(c, Palette.BronzeLight);

        // Handles behind the bowl.
        using var handle = Style.Stroke(metal.Body, 16);
        using var handleEdge = Style.Stroke(metal.Dark, 22);
        foreach (var side in new[] { -1f, 1f })
        {
            using var hb = new SKPathBuilder();
            // The handle starts and ends inside the bowl outline, so the body painted afterwards
            // hides the stroke ends and the handles seem to grow out of it.
            hb.MoveTo(cx + side * 92, 92);
            hb.CubicTo(cx + side * 160, 86, cx + side * 158, 180, cx + side * 64, 196);
            using var h = hb.Detach();
            c.DrawPath(h, handleEdge);
            c.DrawPath(h, handle);
        }

        CupStage.Plinth(c, metal, 300, 104, 62);

        using var half = new SKPathBuilder();
        // The outline begins and ends on the centre line so that the two halves join, and its foot
        // at y 300 rests on the plinth top passed above.
        half.MoveTo(cx, 70);
        half.LineTo(cx + 112, 70);
        half.CubicTo(cx + 112, 170, cx + 70, 220, cx + 22, 232);
        half.LineTo(cx + 18, 262);
        half.CubicTo(cx + 40, 268, cx + 64, 282, cx + 70, 300);
        half.LineTo(cx, 300);
        half.Close();
        using var halfPath = half.Detach();
        using var cup = MetalFinish.Mirror(halfPath, cx);
        var b = cup.Bounds;
        Style.SoftShadow(c, cup, 10, 4, 6);
        using var body = metal.Turned(b);
        c.DrawPath(cup, body);
        // Rim: a flattened ellipse showing the inside of the bowl.
        using var rimOuter = Style.Fill(metal.Light);
        c.DrawOval(cx, 72, 112, 14, rimOuter);
        using var inside = Style.VerticalGradient(new SKRect(cx - 100, 62, cx + 100, 84), metal.Dark.Darker(0.3f), metal.Body);
        // Smaller than the rim and set 1 lower, so the lip shows 12 wide at the sides, 6 at the
        // back and 4 at the front.
        c.DrawOval(cx, 73, 100, 9, inside);
        // A raised band and the stem knot.
        using var band = Style.Stroke(metal.Light.WithAlpha(200), 4);
        // Sweeps from 10 to 170 degrees, along the lower side of the ellipse, and so stops short
        // of the bowl's edges.
        c.DrawArc(new SKRect(cx - 106, 88, cx + 106, 124), 10, 160, false, band);
        using var knot = metal.Turned(new SKRect(cx - 30, 238, cx + 30, 256));
        c.DrawRoundRect(new SKRect(cx - 30, 238, cx + 30, 254), 8, 8, knot);
        CupStage.Shine(c, cup, cx - 78, 84, 190, 16);
        CupStage.Star(c, cx, 140, 30, metal.Light, metal.Dark);
        using var edge = metal.Edge(2);
        c.DrawPath(cup, edge);
    }
}
