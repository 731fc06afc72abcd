/*
 * Cuts a neckline out of a shirt outline that is symmetrical about x = 48.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A shirt: the team editor.</summary>
public static class TeamIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("team", Glyph);

    public static SKPath Glyph()
    {
        var shirt = Drawing.Style.RoundedPolygon(4,
            new SKPoint(36, 16), new SKPoint(60, 16), new SKPoint(84, 30), new SKPoint(76, 46), new SKPoint(68, 42),
            new SKPoint(68, 80), new SKPoint(28, 80), new SKPoint(28, 42), new SKPoint(20, 46), new SKPoint(12, 30));
        // The oval is centred on the collar edge at y = 16, so only its lower half bites into the
        // shirt.
        var neck = IconStyle.Oval(48, 16, 11, 8);
        return IconStyle.Cut(shirt, neck);
    }
}
