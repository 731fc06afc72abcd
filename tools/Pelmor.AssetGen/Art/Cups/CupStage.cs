/*
 * Holds the canvas size and the drawing helpers that the cup pictures share. A cup calls Glow
 * first, Plinth before its body, and Shine and Star once the body is painted, since each helper
 * simply paints over what is there. No state is kept, and Shine restores the canvas clip it sets.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Cups;

/// <summary>What every cup stands on: a soft glow behind, a shadow below and a navy plinth with a metal band.</summary>
public static class CupStage
{
    /// <summary>
    /// Changing this moves the centre line through Cx, but the cups' heights and widths are fixed
    /// pixels and would stay as they are.
    /// </summary>
    public const int Size = 400;
    public const float Cx = Size / 2f;

    public static void Glow(SKCanvas c, SKColor colour, float cy = 190, float radius = 190)
    {
        using var glow = Style.Radial(new SKPoint(Cx, cy), radius,
            [colour.WithAlpha(110), colour.WithAlpha(40), colour.WithAlpha(0)], [0f, 0.55f, 1f]);
        c.DrawCircle(Cx, cy, radius, glow);
    }

    /// <summary>Draws the plinth whose top edge is at <paramref name="top"/> and returns nothing else.</summary>
    public static void Plinth(SKCanvas c, MetalFinish metal, float top, float halfWidth, float height)
    {
        var r = new SKRect(Cx - halfWidth, top, Cx + halfWidth, top + height);
        using var ground = Style.Fill(new SKColor(0, 0, 0, 70));
        ground.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
        // Painted before the plinth, which covers the upper part; the oval runs from 8 above the
        // plinth's bottom edge to 16 below it.
        c.DrawOval(Cx, r.Bottom + 4, halfWidth * 1.15f, 12, ground);

        using var body = Style.VerticalGradient(r, Palette.NavyLight, Palette.NavyDeep);
        c.DrawRoundRect(r, 10, 10, body);
        using var topFace = Style.Fill(Palette.NavyMist);
        c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Top + 10), 6, 6, topFace);
        // Inset by 26 on both sides, so halfWidth must exceed 26. A plinth with top 306, half
        // width 110 and height 62 gets a band from 116 to 284 across and 333 to 351 down.
        var band = new SKRect(r.Left + 26, r.MidY - 4, r.Right - 26, r.MidY + 14);
        using var plate = metal.Turned(band);
        c.DrawRoundRect(band, 4, 4, plate);
        using var edge = Style.Stroke(metal.Dark, 1.5f);
        c.DrawRoundRect(band, 4, 4, edge);
    }

    /// <summary>A light streak down the left of a metal body.</summary>
    public static void Shine(SKCanvas c, SKPath body, float x, float top, float bottom, float width)
    {
        c.Save();
        // The blur spreads past the streak's rectangle, and this clip keeps it from spilling
        // outside the metal.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var shine = Style.Fill(new SKColor(255, 255, 255, 120));
        shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.35f);
        c.DrawRoundRect(new SKRect(x, top, x + width, bottom), width / 2, width / 2, shine);
        c.Restore();
    }

    public static void Star(SKCanvas c, float cx, float cy, float r, SKColor fill, SKColor edge)
    {
        using var star = Style.Star(cx, cy, r, r * 0.45f);
        using var rounded = Style.RoundedPolygon(r * 0.08f, star.Points);
        using var f = Style.Fill(fill);
        c.DrawPath(rounded, f);
        // The edge grows with the star but stays at least 1.5 wide: radius 30 gives 2.4, and below
        // 18.75 the minimum applies.
        using var e = Style.Stroke(edge, Math.Max(1.5f, r * 0.08f));
        c.DrawPath(rounded, e);
    }
}
