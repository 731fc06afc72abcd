using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>
/// A goal seen from above: the crossbar on the goal line, the net sloping back away from the pitch.
/// The inner edges of the posts are 325 px apart around the centre (x 47.5 … 372.5), the width of
/// the five goal spots, so at scale 1 the mouth spans exactly the goal spots.
/// </summary>
public static class GoalArt
{
    public const int Width = 420;
    public const int Height = 150;
    private const float PostRadius = 9f;
    private const float MouthHalf = 162.5f;
    private const float BarInset = 16f;

    public static ArtPiece Piece(bool openingUp) =>
        new(openingUp ? "match/goal_bottom" : "match/goal_top", Width, Height, c => Draw(c, openingUp));

    public static void Draw(SKCanvas c, bool openingUp)
    {
        // Drawn with the opening at the top (the bottom goal); the top goal is the same drawing turned over,
        // with the shadow kept falling down and to the right.
        var cx = Width / 2f;
        var left = cx - MouthHalf - PostRadius;
        var right = cx + MouthHalf + PostRadius;
        float Y(float y) => openingUp ? y : Height - y;

        var barY = BarInset;
        var backY = Height - 18f;
        var backInset = 14f;
        var netOutline = Style.Polygon(
            new SKPoint(left, Y(barY)), new SKPoint(right, Y(barY)),
            new SKPoint(right - backInset, Y(backY)), new SKPoint(left + backInset, Y(backY)));

        // The net's shadow on the grass.
        Style.SoftShadow(c, netOutline, 14, 6, 8, new SKColor(0, 20, 10, 70));

        // Net: a light veil with a diamond mesh clipped to the outline.
        using (var veil = Style.Fill(new SKColor(255, 255, 255, 46))) c.DrawPath(netOutline, veil);
        c.Save();
        c.ClipPath(netOutline, SKClipOperation.Intersect, true);
        using (var mesh = Style.Stroke(new SKColor(255, 255, 255, 150), 1.6f))
        {
            for (var x = -Height; x < Width + Height; x += 16)
            {
                c.DrawLine(x, 0, x + Height, Height, mesh);
                c.DrawLine(x + Height, 0, x, Height, mesh);
            }
        }
        c.Restore();

        // Frame: back bar, the two side bars, then the crossbar and posts on top.
        using var frameShadow = Style.Stroke(new SKColor(0, 20, 10, 90), 8);
        frameShadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        using var thin = Style.Stroke(Palette.OffWhite, 5);
        using var shade = Style.Stroke(Palette.Cloud, 5);
        var pl = new SKPoint(left, Y(barY));
        var pr = new SKPoint(right, Y(barY));
        var bl = new SKPoint(left + backInset, Y(backY));
        var br = new SKPoint(right - backInset, Y(backY));
        c.DrawLine(bl.X + 4, bl.Y + 6, br.X + 4, br.Y + 6, frameShadow);
        c.DrawLine(bl, br, shade);
        c.DrawLine(pl, bl, thin);
        c.DrawLine(pr, br, thin);

        using var barShadow = Style.Stroke(new SKColor(0, 20, 10, 100), 14);
        barShadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        c.DrawLine(pl.X + 5, pl.Y + 7, pr.X + 5, pr.Y + 7, barShadow);
        using var bar = Style.Stroke(Palette.White, 12, round: false);
        c.DrawLine(pl, pr, bar);
        using var barLine = Style.Stroke(Palette.Cloud, 3, round: false);
        c.DrawLine(pl.X, pl.Y + (openingUp ? 4 : -4), pr.X, pr.Y + (openingUp ? 4 : -4), barLine);

        foreach (var p in new[] { pl, pr })
        {
            using var post = Style.Radial(new SKPoint(p.X - 3, p.Y - 3), PostRadius * 1.6f, Palette.White, Palette.Cloud);
            c.DrawCircle(p, PostRadius, post);
            using var rim = Style.Stroke(Palette.SilverDark, 1.5f);
            c.DrawCircle(p, PostRadius, rim);
        }
    }
}
