/*
 * Unites two stroked outlines, so the inside of the envelope stays transparent. The flap's ends
 * touch the frame's inner edge, and its 8 px stroke merges with the frame.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A closed envelope, for writing to support.</summary>
public static class MailIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("mail", Glyph);

    public static SKPath Glyph()
    {
        var frame = IconStyle.Line(8, b =>
        {
            b.AddRoundRect(new SKRoundRect(new SKRect(14, 24, 82, 72), 8), SKPathDirection.Clockwise);
        });
        var flap = IconStyle.Line(8, b =>
        {
            b.MoveTo(18, 30);
            b.LineTo(48, 53);
            b.LineTo(78, 30);
        });
        return IconStyle.Union(frame, flap);
    }
}
