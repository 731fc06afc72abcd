/*
 * Paints a small round badge from back to front: shadow, gradient disc, white rim, then the white
 * robot parts with the blue eyes and mouth on top. The coordinates are fixed for the 96 pixel
 * canvas, with the head centred on the disc's middle at x 48.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The badge on the photo of a computer team: a friendly robot head on a blue disc.</summary>
public static class RobotBadgeArt
{
    public const int Size = 96;

    public static ArtPiece Piece() => new("ui/robot_badge", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        const float cx = 48, cy = 46, r = 40;
        using var disc = Style.Circle(cx, cy, r);
        Style.SoftShadow(c, disc, 6, 0, 3);
        using var face = Style.VerticalGradient(new SKRect(cx - r, cy - r, cx + r, cy + r), Palette.Blue.Lighter(0.1f), Palette.BlueDark);
        c.DrawPath(disc, face);
        // Half of the 4 wide stroke falls on each side of radius 38, so the rim covers 36 to 40
        // and ends flush with the disc.
        using var rim = Style.Stroke(Palette.White, 4);
        c.DrawCircle(cx, cy, r - 2, rim);

        using var white = Style.Fill(Palette.White);
        using var antenna = Style.Stroke(Palette.White, 4);
        // Ends at y 30, where the head begins, so antenna and head join.
        c.DrawLine(cx, 22, cx, 30, antenna);
        c.DrawCircle(cx, 20, 5, white);
        c.DrawRoundRect(new SKRect(24, 30, 72, 64), 12, 12, white);
        c.DrawRoundRect(new SKRect(18, 40, 24, 54), 3, 3, white);
        c.DrawRoundRect(new SKRect(72, 40, 78, 54), 3, 3, white);
        using var eye = Style.Fill(Palette.BlueDark);
        c.DrawCircle(38, 45, 5.5f, eye);
        c.DrawCircle(58, 45, 5.5f, eye);
        using var mouth = Style.Stroke(Palette.BlueDark, 3.5f);
        c.DrawLine(40, 56, 56, 56, mouth);
        c.DrawRoundRect(new SKRect(34, 66, 62, 72), 3, 3, white);
    }
}
