/*
 * Builds four overlapping parts and unites them, so the trophy gets one silhouette and one shadow.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A trophy: bowl, handles, stem and base.</summary>
public static class CupIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("cup", Glyph);

    public static SKPath Glyph()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(26, 16);
        b.LineTo(70, 16);
        b.LineTo(70, 36);
        b.CubicTo(70, 52, 60, 60, 48, 60);
        b.CubicTo(36, 60, 26, 52, 26, 36);
        b.Close();
        var bowl = b.Detach();
        // The handles start at x = 27 and 69, 1 px inside the bowl's sides, so the union leaves no
        // seam.
        var handles = IconStyle.Line(6, h =>
        {
            h.MoveTo(27, 24);
            h.CubicTo(10, 22, 12, 46, 30, 46);
            h.MoveTo(69, 24);
            h.CubicTo(86, 22, 84, 46, 66, 46);
        });
        // Reaches from inside the bowl (bottom at 60) into the foot (top at 68), joining the two.
        var stem = IconStyle.Rect(new SKRect(43, 56, 53, 70), 2);
        var foot = IconStyle.Rect(new SKRect(30, 68, 66, 80), 4);
        return IconStyle.Union(bowl, handles, stem, foot);
    }
}
