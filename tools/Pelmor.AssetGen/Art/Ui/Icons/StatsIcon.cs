using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>Three rising bars on a base line.</summary>
public static class StatsIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("stats", Glyph);

    public static SKPath Glyph() => IconStyle.Union(
        IconStyle.Rect(new SKRect(18, 50, 34, 74), 3),
        IconStyle.Rect(new SKRect(40, 34, 56, 74), 3),
        IconStyle.Rect(new SKRect(62, 18, 78, 74), 3),
        IconStyle.Rect(new SKRect(14, 76, 82, 82), 3));
}
