using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A bold tick.</summary>
public static class CheckIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("check", Glyph);

    public static SKPath Glyph() => IconStyle.Line(14, b =>
    {
        b.MoveTo(20, 50);
        b.LineTo(40, 70);
        b.LineTo(78, 28);
    });
}
