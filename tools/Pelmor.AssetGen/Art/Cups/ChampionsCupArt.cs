/*
 * Builds the gold cup picture as layers painted from back to front, so the order of the calls
 * decides what hides what. Rays and glow come first, then the handles, the plinth, the body and
 * its ornaments, and last the outline. Only the right half of the body is described;
 * MetalFinish.Mirror supplies the left. CupStage provides the parts shared with the other cups.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Cups;

/// <summary>The champions cup: a grand gold trophy with a lid and a star finial, in a ring of rays.</summary>
public static class ChampionsCupArt
{
    public static ArtPiece Piece() => new("cups/champ_cup", CupStage.Size, CupStage.Size, Draw);

    public static void Draw(SKCanvas c)
    {
        var metal = MetalFinish.Gold;
        const float cx = CupStage.Cx;
        DrawRays(c);
        CupStage.Glow(c, Palette.Yellow, 180, 200);

        using var handle = Style.Stroke(metal.Body, 15);
        // Drawn under the 15 wide handle, this 21 wide stroke shows as a 3 pixel outline on both
        // sides.
        using var handleEdge = Style.Stroke(metal.Dark, 21);
        foreach (var side in new[] { -1f, 1f })
        {
            using var hb = new SKPathBuilder();
            // Both handle ends lie inside the bowl outline (84 against 98 at y 112), so the body
            // painted later hides them.
            hb.MoveTo(cx + side * 84, 112);
            hb.CubicTo(cx + side * 150, 96, cx + side * 160, 170, cx + side * 122, 196);
            hb.CubicTo(cx + side * 104, 208, cx + side * 80, 206, cx + side * 62, 210);
            using var h = hb.Detach();
            c.DrawPath(h, handleEdge);
            c.DrawPath(h, handle);
        }

        CupStage.Plinth(c, metal, 306, 110, 62);

        // The half outline starts and ends on x = cx, so it meets its mirror image without a gap.
        // Its foot stands at y 306, the top of the plinth; move the two together.
        using var half = new SKPathBuilder();
        // Lid dome, bowl, long stem and a stepped foot.
        half.MoveTo(cx, 74);
        half.CubicTo(cx + 40, 74, cx + 80, 88, cx + 92, 104);
        half.LineTo(cx + 98, 112);
        half.CubicTo(cx + 98, 190, cx + 60, 226, cx + 20, 236);
        half.LineTo(cx + 16, 270);
        half.CubicTo(cx + 30, 274, cx + 42, 282, cx + 46, 290);
        half.LineTo(cx + 74, 292);
        half.LineTo(cx + 78, 306);
        half.LineTo(cx, 306);
        half.Close();
        using var halfPath = half.Detach();
        using var cup = MetalFinish.Mirror(halfPath, cx);
        Style.SoftShadow(c, cup, 10, 4, 6);
        using var body = metal.Turned(cup.Bounds);
        c.DrawPath(cup, body);

        // Lid seam, a band of laurel dots, and the finial star on a short post.
        using var seam = Style.Stroke(metal.Dark, 3);
        // Angles run clockwise from the right, so 0 to 180 is the lower half of the ellipse and
        // the seam appears to curve round the front.
        c.DrawArc(new SKRect(cx - 98, 100, cx + 98, 126), 0, 180, false, seam);
        using var band = Style.Stroke(metal.Light.WithAlpha(210), 4);
        c.DrawArc(new SKRect(cx - 94, 128, cx + 94, 160), 12, 156, false, band);
        using var knot = metal.Turned(new SKRect(cx - 28, 244, cx + 28, 262));
        c.DrawRoundRect(new SKRect(cx - 28, 244, cx + 28, 260), 8, 8, knot);
        // The post reaches down to 78, past the lid top at 74, and the star drawn next covers its
        // upper end.
        using var post = metal.Turned(new SKRect(cx - 7, 50, cx + 7, 78));
        c.DrawRect(new SKRect(cx - 6, 52, cx + 6, 78), post);
        CupStage.Star(c, cx, 40, 26, metal.Light, metal.Dark);
        CupStage.Star(c, cx, 186, 24, Palette.White.Mix(metal.Light, 0.5f), metal.Dark);
        CupStage.Shine(c, cup, cx - 70, 114, 214, 15);
        using var edge = metal.Edge(2);
        c.DrawPath(cup, edge);
    }

    private static void DrawRays(SKCanvas c)
    {
        const float cx = CupStage.Cx, cy = 170;
        // Sixteen steps of 22.5 degrees fill the circle. Each ray is 8 degrees wide, which leaves
        // gaps of 14.5; ray 4 spans 86 to 94 degrees and points straight down, because y grows
        // downwards.
        for (var i = 0; i < 16; i++)
        {
            var a0 = (i * 22.5f - 4) * MathF.PI / 180f;
            var a1 = (i * 22.5f + 4) * MathF.PI / 180f;
            using var ray = Style.Polygon(new SKPoint(cx, cy),
                new SKPoint(cx + 200 * MathF.Cos(a0), cy + 200 * MathF.Sin(a0)),
                new SKPoint(cx + 200 * MathF.Cos(a1), cy + 200 * MathF.Sin(a1)));
            using var p = Style.Radial(new SKPoint(cx, cy), 200,
                [Palette.Yellow.WithAlpha(120), Palette.Yellow.WithAlpha(0)], [0.2f, 1f]);
            c.DrawPath(ray, p);
        }
    }
}
