/*
 * Lays out the word from measured text widths, leaving a gap the width of an "o" for the ball. The
 * letters become one slanted path, which is united with the ball's circle to make a common
 * silhouette for shadow, depth and outline. Painting then runs back to front: swoosh, shadow,
 * depth, outline, letter faces, ball, shine.
 */
using Pelmor.AssetGen.Art.Match;
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>
/// The "Pelmor" word mark: bold slanted white letters with a navy outline and a yellow depth,
/// the "o" replaced by a ball, over a yellow swoosh.
/// </summary>
public static class LogoArt
{
    public const int Width = 800;
    public const int Height = 260;

    public static ArtPiece Piece() => new("ui/logo", Width, Height, Draw);

    public static void Draw(SKCanvas c)
    {
        const float size = 168;
        const float baseline = 176;
        using var font = new SKFont(Fonts.Bold, size) { Subpixel = true };
        var before = "Pelm";
        var after = "r";
        var wBefore = font.MeasureText(before);
        // Measured but not drawn: this width only reserves the ball's place.
        var wO = font.MeasureText("o");
        var wAfter = font.MeasureText(after);
        var total = wBefore + wO + wAfter;
        var x0 = (Width - total) / 2f + 10;

        using var b = new SKPathBuilder();
        using (var p1 = font.GetTextPath(before, new SKPoint(x0, baseline))) b.AddPath(p1, SKPathAddMode.Append);
        using (var p2 = font.GetTextPath(after, new SKPoint(x0 + wBefore + wO, baseline))) b.AddPath(p2, SKPathAddMode.Append);
        using var letters = b.Detach();
        var skew = SKMatrix.CreateSkew(-0.18f, 0);
        // The skew alone would shift the baseline left by 176 × 0.18 = 31.68 px; this moves it
        // back. Points on the baseline stay put, and one 100 px above it moves 18 px right.
        skew = skew.PostConcat(SKMatrix.CreateTranslation(baseline * 0.18f, 0));
        letters.Transform(in skew);

        // The ball sits where the "o" would be, its bottom on the baseline like the letters.
        var ballR = size * 0.27f;
        var ballCx = x0 + wBefore + wO / 2f + (baseline - ballR) * 0.18f;
        // The radius is 168 × 0.27 = 45.36, so the centre is at 129.64 and the ball ends at 175, 1
        // px above the baseline.
        var ballCy = baseline - ballR - 1;

        DrawSwoosh(c);

        using var all = new SKPath(letters);
        using var ballPath = Style.Circle(ballCx, ballCy, ballR);
        // Op can return null when it fails; the copy of the letters then stands in, and the
        // silhouette lacks the ball.
        using var union = all.Op(ballPath, SKPathOp.Union) ?? new SKPath(all);

        Style.SoftShadow(c, union, 18, 6, 16, new SKColor(4, 10, 30, 140));
        // Depth: the letters repeated downwards in dark yellow, then a navy outline round everything.
        using var depth = Style.Fill(Palette.YellowDark);
        using var depthEdge = Style.Stroke(Palette.NavyDeep, 16);
        // Offsets run 10, 7, 4, 1, lowest first, so each higher copy covers the one before and
        // only its lower edge shows.
        for (var d = 10; d >= 1; d -= 3)
        {
            c.Save();
            c.Translate(0, d);
            c.DrawPath(union, depthEdge);
            c.DrawPath(union, depth);
            c.Restore();
        }
        using var outline = Style.Stroke(Palette.NavyDeep, 16);
        // Half of the 16 px stroke falls outside the shape; the faces and ball painted next cover
        // the inner half.
        c.DrawPath(union, outline);
        using var face = Style.VerticalGradient(letters.Bounds, Palette.White, Palette.Hex("#DDE8FA"));
        c.DrawPath(letters, face);
        BallArt.Draw(c, ballCx, ballCy, ballR);
        using var shine = Style.Fill(Palette.White.WithAlpha(110));
        c.Save();
        c.ClipPath(letters, SKClipOperation.Intersect, true);
        // Lightens the letters down to y = 176 - 84 = 92; the clip holds the letters only, so the
        // ball is untouched.
        c.DrawRect(new SKRect(0, 0, Width, baseline - size * 0.5f), shine);
        c.Restore();
    }

    private static void DrawSwoosh(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(70, 214);
        b.CubicTo(260, 176, 540, 176, 740, 196);
        // The way back ends at (90, 236), so the shape is blunt at the left and runs to a point at
        // the right.
        b.CubicTo(540, 196, 280, 206, 90, 236);
        b.Close();
        using var swoosh = b.Detach();
        Style.SoftShadow(c, swoosh, 8, 2, 5);
        using var fill = Style.Gradient(new SKPoint(70, 0), new SKPoint(740, 0), Palette.Yellow, Palette.Hex("#FF9E2C"));
        c.DrawPath(swoosh, fill);
        using var edge = Style.Stroke(Palette.NavyDeep, 5);
        c.DrawPath(swoosh, edge);
    }
}
