/*
 * Unites three discs with a bent line through their centres; the line's ends and its bend lie
 * hidden inside the discs, so only the links show.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>Three linked nodes, the common sign for sharing.</summary>
public static class ShareIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("share", Glyph);

    public static SKPath Glyph() => IconStyle.Union(
        IconStyle.Oval(68, 24, 12, 12),
        IconStyle.Oval(28, 48, 12, 12),
        IconStyle.Oval(68, 72, 12, 12),
        IconStyle.Line(6, b =>
        {
            b.MoveTo(68, 24);
            b.LineTo(28, 48);
            b.LineTo(68, 72);
        }));
}
