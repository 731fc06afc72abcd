/*
 * Unites a frame open to the left, a shaft and an arrow head. The shaft ends at x = 54, between
 * the head's back at 44 and its tip at 64, so they join.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>An arrow entering a door frame.</summary>
public static class LoginIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("login", Glyph);

    public static SKPath Glyph() => IconStyle.Union(
        IconStyle.Line(8, b =>
        {
            b.MoveTo(50, 18);
            b.LineTo(76, 18);
            b.LineTo(76, 78);
            b.LineTo(50, 78);
        }),
        IconStyle.Line(9, b =>
        {
            b.MoveTo(16, 48);
            b.LineTo(54, 48);
        }),
        Drawing.Style.RoundedPolygon(3, new SKPoint(64, 48), new SKPoint(44, 30), new SKPoint(44, 66)));
}
