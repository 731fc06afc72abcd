/*
 * Takes the corners of a sharp star and rebuilds them as a polygon with rounded corners; only the
 * rounded path is returned.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A five-pointed star with rounded points.</summary>
public static class StarIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("star", Glyph);

    public static SKPath Glyph()
    {
        using var star = Style.Star(48, 51, 40, 17);
        return Style.RoundedPolygon(4, star.Points);
    }
}
