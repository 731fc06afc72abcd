using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>
/// The win-ratio ring of the statistics: a faint track and a green ring of the same size that the
/// game fills radially by the ratio.
/// </summary>
public static class RatioRingArt
{
    public const int Size = 200;

    public static ArtPiece Track() => new("ui/ratio_ring_bg", Size, Size, c => Draw(c, Palette.White.WithAlpha(50)));
    public static ArtPiece Fill() => new("ui/ratio_ring", Size, Size, c => Draw(c, Palette.Green));

    public static void Draw(SKCanvas c, SKColor colour)
    {
        using var ring = Style.Stroke(colour, 22, round: false);
        c.DrawCircle(100, 100, 84, ring);
    }
}
