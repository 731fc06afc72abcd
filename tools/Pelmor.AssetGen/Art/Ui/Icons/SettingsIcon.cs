/*
 * Unites a disc with eight copies of one tooth turned in 45° steps, then cuts the axle hole last.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A cog with eight teeth.</summary>
public static class SettingsIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("settings", Glyph);

    public static SKPath Glyph()
    {
        const float cx = 48, cy = 48;
        var parts = new List<SKPath> { IconStyle.Oval(cx, cy, 26, 26) };
        for (var i = 0; i < 8; i++)
        {
            // The tooth spans radii 20 to 37, so it sinks 6 px into the disc of radius 26 and
            // leaves no gap.
            using var tooth = IconStyle.Rect(new SKRect(cx - 7, cy - 37, cx + 7, cy - 20), 3);
            var t = new SKPath(tooth);
            var m = SKMatrix.CreateRotationDegrees(i * 45, cx, cy);
            t.Transform(in m);
            parts.Add(t);
        }
        var cog = IconStyle.Union([.. parts]);
        return IconStyle.Cut(cog, IconStyle.Oval(cx, cy, 11, 11));
    }
}
