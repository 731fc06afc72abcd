/*
 * Builds one figure at two sizes, cuts the front one's enlarged outline out of the rear pair, then
 * adds the front figure back.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>Three supporters, the middle one in front.</summary>
public static class FansIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("fans", Glyph);

    public static SKPath Glyph()
    {
        SKPath Person(float cx, float top, float scale) => IconStyle.Union(
            IconStyle.Oval(cx, top + 11 * scale, 11 * scale, 11 * scale),
            IconStyle.Rect(new SKRect(cx - 19 * scale, top + 26 * scale, cx + 19 * scale, top + 60 * scale), 16 * scale));
        var back = IconStyle.Union(Person(24, 22, 0.8f), Person(72, 22, 0.8f));
        var front = Person(48, 18, 1f);
        // A gap round the front figure keeps the three apart.
        using var gap = new SKPath(front);
        var grown = Drawing.Style.StrokeOutline(gap, 8);
        // The 8 px stroke reaches 4 px beyond the figure, which sets the gap. Union disposes its
        // inputs, so it gets a copy of front, which is needed again below.
        var separated = IconStyle.Cut(back, IconStyle.Union(grown, new SKPath(front)));
        return IconStyle.Union(separated, front);
    }
}
