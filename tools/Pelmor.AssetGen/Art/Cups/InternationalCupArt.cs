/*
 * Builds the silver cup picture in the same back-to-front order as the other cups: glow, handles,
 * plinth, mirrored body, then the rim, a globe emblem and the finishing strokes. Everything is
 * placed from the centre line CupStage.Cx and fixed heights, so parts that touch have to be moved
 * together.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Cups;

/// <summary>The international cup: a tall silver vase with big looping handles.</summary>
public static class InternationalCupArt
{
    public static ArtPiece Piece() => new("cups/inter_cup", CupStage.Size, CupStage.Size, Draw);

    public static void Draw(SKCanvas c)
    {
        var metal = MetalFinish.Silver;
        const float cx = CupStage.Cx;
        CupStage.Glow(c, Palette.BlueSky);

        // Big ear handles from the rim down to the waist.
        using var handle = Style.Stroke(metal.Body, 13);
        using var handleEdge = Style.Stroke(metal.Dark, 19);
        foreach (var side in new[] { -1f, 1f })
        {
            using var hb = new SKPathBuilder();
            hb.MoveTo(cx + side * 66, 56);
            // The control points at 190 and 180 only pull the curve: its midpoint lies 152.5 from
            // the centre, which keeps the handle on the canvas. Both ends sit inside the vase
            // outline and are hidden by it.
            hb.CubicTo(cx + side * 190, 30, cx + side * 180, 220, cx + side * 44, 206);
            using var h = hb.Detach();
            c.DrawPath(h, handleEdge);
            c.DrawPath(h, handle);
            // Three strokes on one path, widest first: the 19 wide dark edge, the 13 wide body and
            // this thin highlight along the middle.
            using var inner = Style.Stroke(metal.Light.WithAlpha(180), 3);
            c.DrawPath(h, inner);
        }

        CupStage.Plinth(c, metal, 304, 88, 60);

        using var half = new SKPathBuilder();
        half.MoveTo(cx, 44);
        half.LineTo(cx + 72, 44);
        half.CubicTo(cx + 66, 80, cx + 88, 150, cx + 60, 196);
        half.CubicTo(cx + 44, 220, cx + 20, 226, cx + 16, 236);
        half.LineTo(cx + 14, 272);
        half.CubicTo(cx + 36, 276, cx + 56, 290, cx + 60, 304);
        // The foot ends at 304, the plinth top, and returns to cx so that the mirrored half joins
        // without a gap.
        half.LineTo(cx, 304);
        half.Close();
        using var halfPath = half.Detach();
        using var cup = MetalFinish.Mirror(halfPath, cx);
        Style.SoftShadow(c, cup, 10, 4, 6);
        using var body = metal.Turned(cup.Bounds);
        c.DrawPath(cup, body);
        using var rim = Style.Fill(metal.Light);
        c.DrawOval(cx, 46, 72, 10, rim);
        using var inside = Style.Fill(metal.Dark.Darker(0.2f));
        c.DrawOval(cx, 47, 62, 6, inside);
        // The globe emblem: a ball on the belly of the vase.
        using var emblemBack = Style.Fill(Palette.Navy);
        c.DrawCircle(cx, 140, 30, emblemBack);
        using var meridian = Style.Stroke(metal.Light, 3);
        c.DrawCircle(cx, 140, 24, meridian);
        // As tall as the circle of radius 24, so the two meet at the poles; the line below ends on
        // the same circle. The disc of radius 30 leaves a navy margin inside the outer ring.
        c.DrawOval(cx, 140, 11, 24, meridian);
        c.DrawLine(cx - 24, 140, cx + 24, 140, meridian);
        using var ring = Style.Stroke(metal.Dark, 3);
        c.DrawCircle(cx, 140, 30, ring);
        using var knot = metal.Turned(new SKRect(cx - 26, 244, cx + 26, 260));
        c.DrawRoundRect(new SKRect(cx - 26, 244, cx + 26, 258), 7, 7, knot);
        CupStage.Shine(c, cup, cx - 52, 60, 190, 13);
        using var edge = metal.Edge(2);
        c.DrawPath(cup, edge);
    }
}
