/*
 * Builds the 40 × 40 goalkeeper badge as a vector drawing. Piece hands Draw to the asset as its
 * callback, and Draw paints back to front: shadow, disc, rim, glove, cuff. Glove only builds the
 * outline; Draw owns the returned path and disposes it.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>The goalkeeper's badge: a yellow glove on a small navy disc.</summary>
public static class GlovesArt
{
    public const int Size = 40;

    public static ArtPiece Piece() => new("match/gloves", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        const float cx = 20, cy = 19.5f, r = 17f;
        using var disc = Style.Circle(cx, cy, r);
        Style.SoftShadow(c, disc, 3, 0.5f, 1.5f);
        using var bg = Style.Fill(Palette.Navy);
        c.DrawPath(disc, bg);
        using var rim = Style.Stroke(Palette.White, 2.2f);
        // The 2.2 px stroke is centred 1.1 px inside r, so its outer edge lands exactly on the
        // disc's edge.
        c.DrawCircle(cx, cy, r - 1.1f, rim);

        using var glove = Glove(cx, cy + 0.5f);
        using var fill = Style.VerticalGradient(glove.Bounds, Palette.Yellow.Lighter(0.2f), Palette.YellowDark);
        c.DrawPath(glove, fill);
        // Cuff band.
        using var cuff = Style.Fill(Palette.Green);
        c.DrawRoundRect(new SKRect(cx - 6.5f, cy + 6.5f, cx + 6.5f, cy + 10.5f), 1.5f, 1.5f, cuff);
    }

    /// <summary>An open glove: palm, four fingers and a thumb, about 16 × 22 px.</summary>
    private static SKPath Glove(float cx, float cy)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(cx - 6.5f, cy - 4, cx + 6.5f, cy + 10), 3, 3, SKPathDirection.Clockwise);
        float[] fingerTops = [-11, -12.5f, -12, -10];
        for (var i = 0; i < 4; i++)
        {
            var x = cx - 6.5f + i * 3.4f;
            // Each finger runs down to cy, 4 px below the palm's top edge, so the shapes overlap
            // and can merge.
            b.AddRoundRect(new SKRect(x, cy + fingerTops[i], x + 3.1f, cy), 1.55f, 1.55f, SKPathDirection.Clockwise);
        }
        using var thumb = Style.RoundedPolygon(1.5f,
            new SKPoint(cx - 6.5f, cy + 1), new SKPoint(cx - 11f, cy - 4), new SKPoint(cx - 9, cy - 6.5f), new SKPoint(cx - 4.5f, cy - 2));
        b.AddPath(thumb, SKPathAddMode.Append);
        using var raw = b.Detach();
        // Simplify fuses the overlapping parts into one outline. If it gives null, a copy is
        // returned, because raw is disposed on exit.
        return raw.Simplify() ?? new SKPath(raw);
    }
}
