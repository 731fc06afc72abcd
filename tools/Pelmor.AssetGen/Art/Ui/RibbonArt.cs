/*
 * Draws one ribbon shape in three colours, one for each match result. The three factories differ
 * only in path and base colour; the shared drawing method derives the darker tails, the folds and
 * the band's gradient from that colour. It paints from back to front, so the band has to come last
 * to hide the inner ends of the tails.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The banner behind "you win", "you lose" and "draw" (and level up): a ribbon with folded tails.</summary>
public static class RibbonArt
{
    public const int Width = 720;
    public const int Height = 180;

    public static ArtPiece Win() => new("ui/ribbon_win", Width, Height, c => Draw(c, Palette.Yellow));
    public static ArtPiece Lose() => new("ui/ribbon_lose", Width, Height, c => Draw(c, Palette.Red));
    public static ArtPiece Draw() => new("ui/ribbon_draw", Width, Height, c => Draw(c, Palette.BlueSky));

    public static void Draw(SKCanvas c, SKColor colour)
    {
        var dark = colour.Darker(0.35f);
        // The side mirrors every x about the middle at 360: the right tail runs from 630 to 710
        // and the left one from 90 to 10. Subtracting side * 26 cuts the notch inwards on both, at
        // 684 and 36.
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = Width / 2f + side * 270;
            var x1 = Width / 2f + side * 350;
            using var tail = Style.Polygon(new SKPoint(x0, 56), new SKPoint(x1, 56), new SKPoint(x1 - side * 26, 100),
                new SKPoint(x1, 144), new SKPoint(x0, 144));
            Style.SoftShadow(c, tail, 8, 0, 4);
            using var tailFill = Style.Fill(colour.Darker(0.15f));
            c.DrawPath(tail, tailFill);
            // A triangle from the band's lower edge at y 128 down to the tail's at 144, which
            // makes the tail look folded behind the band.
            using var fold = Style.Polygon(new SKPoint(Width / 2f + side * 270, 128), new SKPoint(Width / 2f + side * 300, 128),
                new SKPoint(Width / 2f + side * 270, 144));
            using var foldFill = Style.Fill(dark);
            c.DrawPath(fold, foldFill);
        }
        // Reaches from x 60 to 660, overlapping each tail by 30.
        var band = new SKRect(Width / 2f - 300, 30, Width / 2f + 300, 128);
        using var bandPath = Style.RoundRect(band, 14);
        Style.SoftShadow(c, bandPath, 10, 0, 5);
        using var face = Style.VerticalGradient(band, colour.Lighter(0.12f), colour.Darker(0.05f));
        c.DrawPath(bandPath, face);
        using var edge = Style.Stroke(Palette.White.WithAlpha(150), 3);
        c.DrawRoundRect(new SKRect(band.Left + 10, band.Top + 9, band.Right - 10, band.Bottom - 9), 8, 8, edge);
    }
}
