/*
 * Unites a three-pointed body, a separate base band and a ball on each point into one path.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A crown: marks the winner of a match.</summary>
public static class CrownIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("crown", Glyph);

    /// <summary>
    /// The body ends at y = 70 and the band starts at 74, leaving a transparent slit.
    /// </summary>
    public static SKPath Glyph() => IconStyle.Union(
        Drawing.Style.RoundedPolygon(3,
            new SKPoint(14, 30), new SKPoint(32, 50), new SKPoint(48, 22), new SKPoint(64, 50), new SKPoint(82, 30),
            new SKPoint(76, 70), new SKPoint(20, 70)),
        IconStyle.Rect(new SKRect(20, 74, 76, 82), 3),
        IconStyle.Oval(14, 28, 6, 6), IconStyle.Oval(48, 20, 6, 6), IconStyle.Oval(82, 28, 6, 6));
}
