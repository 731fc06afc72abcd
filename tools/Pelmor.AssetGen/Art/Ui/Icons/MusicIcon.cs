/*
 * Unites two tilted heads, two stems and a slanted beam whose ends line up with the stems' outer
 * edges, x = 36 and 79.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>Two beamed quavers.</summary>
public static class MusicIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("music", Glyph);

    public static SKPath Glyph()
    {
        var head1 = IconStyle.Oval(30, 70, 12, 9);
        var head2 = IconStyle.Oval(66, 62, 12, 9);
        var stems = IconStyle.Union(
            IconStyle.Rect(new SKRect(36, 24, 43, 70), 2),
            IconStyle.Rect(new SKRect(72, 16, 79, 62), 2));
        var beam = Drawing.Style.Polygon(new SKPoint(36, 24), new SKPoint(79, 14), new SKPoint(79, 28), new SKPoint(36, 38));
        // Each head turns 20° anticlockwise about its own centre, so it stays by its stem. This
        // must come before Union, which disposes the parts.
        var m1 = SKMatrix.CreateRotationDegrees(-20, 30, 70);
        head1.Transform(in m1);
        var m2 = SKMatrix.CreateRotationDegrees(-20, 66, 62);
        head2.Transform(in m2);
        return IconStyle.Union(head1, head2, stems, beam);
    }
}
