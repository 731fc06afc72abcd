/*
 * Layers six fading circles of different size and strength, so their overlaps make an uneven cloud
 * that is denser in the middle.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>A soft puff of dust kicked up by the ball.</summary>
public static class DustArt
{
    public static ArtPiece Piece() => new("match/dust", 64, 64, Draw);

    public static void Draw(SKCanvas c)
    {
        var puffs = new (float X, float Y, float R, byte A)[]
        {
            (32, 34, 20, 120), (20, 30, 13, 100), (44, 28, 14, 100), (30, 20, 12, 90), (42, 42, 11, 80), (22, 44, 10, 80),
        };
        foreach (var (x, y, r, a) in puffs)
        {
            // Alpha falls to 0 at the circle's own radius, so no puff shows a hard rim.
            using var p = Style.Radial(new SKPoint(x, y), r,
                [Palette.Hex("#F4EEDC").WithAlpha(a), Palette.Hex("#E9DFC4").WithAlpha(0)], [0.1f, 1f]);
            c.DrawCircle(x, y, r, p);
        }
    }
}
