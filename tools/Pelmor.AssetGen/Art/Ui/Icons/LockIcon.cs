/*
 * Builds both padlocks from one body and keyhole; only the shackle depends on the open flag. The
 * keyhole is cut after body and shackle are united, so the button shows through it.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A padlock, closed or with the shackle swung open.</summary>
public static class LockIcon
{
    public static ArtPiece ClosedPiece() => IconStyle.Piece("lock", () => Glyph(open: false));
    public static ArtPiece OpenPiece() => IconStyle.Piece("unlock", () => Glyph(open: true));

    public static SKPath Glyph(bool open)
    {
        var body = IconStyle.Rect(new SKRect(20, 42, 76, 84), 9);
        var shackle = IconStyle.Line(9, b =>
        {
            if (open)
            {
                b.MoveTo(32, 42);
                b.LineTo(32, 30);
                b.ArcTo(new SKRect(32, 10, 64, 42), 180, 180, false);
                b.LineTo(64, 22);
            }
            else
            {
                // Both legs end at y = 44, 2 px below the body's top edge, so they fuse with it.
                b.MoveTo(33, 44);
                b.LineTo(33, 32);
                b.ArcTo(new SKRect(33, 14, 63, 46), 180, 180, false);
                b.LineTo(63, 44);
            }
        });
        if (open)
        {
            // Moves the legs from x = 32 and 64 to 18 and 50, which sets the open shackle off to
            // the left.
            var m = SKMatrix.CreateTranslation(-14, 0);
            shackle.Transform(in m);
        }
        var keyhole = IconStyle.Union(IconStyle.Oval(48, 58, 6, 6), IconStyle.Rect(new SKRect(45, 58, 51, 72), 2));
        return IconStyle.Cut(IconStyle.Union(body, shackle), keyhole);
    }
}
