/*
 * Strokes a circle, a narrow oval and three horizontal lines in one pass, 6 px wide. The lines at
 * y = 32 and 64 are shorter so they end within the ring's stroke.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A globe with meridians and parallels.</summary>
public static class LanguageIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("language", Glyph);

    public static SKPath Glyph() => IconStyle.Line(6, b =>
    {
        b.AddOval(new SKRect(16, 16, 80, 80), SKPathDirection.Clockwise);
        b.AddOval(new SKRect(34, 16, 62, 80), SKPathDirection.Clockwise);
        b.MoveTo(16, 48);
        b.LineTo(80, 48);
        b.MoveTo(22, 32);
        b.LineTo(74, 32);
        b.MoveTo(22, 64);
        b.LineTo(74, 64);
    });
}
