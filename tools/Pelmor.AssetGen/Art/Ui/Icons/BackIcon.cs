/*
 * Builds the left arrow as one stroked outline, head and shaft as separate strokes, and derives
 * "next" from it, so a change to Glyph alters both icons.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>An arrow pointing left; mirrored it serves as "next".</summary>
public static class BackIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("back", Glyph);
    public static ArtPiece NextPiece() => IconStyle.Piece("next", () => Mirrored());

    public static SKPath Glyph() => IconStyle.Line(11, b =>
    {
        b.MoveTo(44, 22);
        b.LineTo(20, 48);
        b.LineTo(44, 74);
        b.MoveTo(22, 48);
        b.LineTo(76, 48);
    });

    private static SKPath Mirrored()
    {
        var p = Glyph();
        // Flips about x = 48, so x becomes 96 - x and the tip moves from 20 to 76.
        var m = SKMatrix.CreateScale(-1, 1, 48, 0);
        p.Transform(in m);
        return p;
    }
}
