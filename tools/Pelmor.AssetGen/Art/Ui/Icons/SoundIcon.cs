/*
 * Both states share the speaker and add either two arcs or a cross at its right, united into one
 * path.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A loudspeaker, with sound waves, or crossed out when muted.</summary>
public static class SoundIcon
{
    public static ArtPiece OnPiece() => IconStyle.Piece("sound", () => Glyph(on: true));
    public static ArtPiece OffPiece() => IconStyle.Piece("sound_off", () => Glyph(on: false));

    public static SKPath Glyph(bool on)
    {
        var speaker = Drawing.Style.RoundedPolygon(3,
            new SKPoint(14, 36), new SKPoint(30, 36), new SKPoint(50, 18), new SKPoint(50, 78), new SKPoint(30, 60), new SKPoint(14, 60));
        if (on)
        {
            return IconStyle.Union(speaker, IconStyle.Line(6, b =>
            {
                // Each arc is its own contour, running from 50° above to 50° below the horizontal.
                // They reach x = 72 and 86 before the stroke is added.
                b.AddArc(new SKRect(40, 32, 72, 64), -50, 100);
                b.AddArc(new SKRect(36, 18, 86, 78), -50, 100);
            }));
        }
        return IconStyle.Union(speaker, IconStyle.Line(7, b =>
        {
            // The cross is centred at (71, 48), level with the speaker and clear of its right edge
            // at 50.
            b.MoveTo(60, 36);
            b.LineTo(82, 60);
            b.MoveTo(82, 36);
            b.LineTo(60, 60);
        }));
    }
}
