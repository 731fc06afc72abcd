/*
 * Draws the close button back to front: soft shadow, dark lip 3 px lower, red face, white rim,
 * then the cross.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The round red close button with a white cross.</summary>
public static class CloseButtonArt
{
    public const int Size = 96;

    public static ArtPiece Piece() => new("ui/btn_close", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        // The centre sits above the middle so the lip still fits: its bottom is 45 + 3 + 38 = 86
        // of 96, leaving room for the shadow.
        const float cx = 48, cy = 45, r = 38;
        using var disc = Style.Circle(cx, cy, r);
        Style.SoftShadow(c, disc, 8, 0, 4);
        using var lip = Style.Fill(Palette.RedDark);
        c.DrawCircle(cx, cy + 3, r, lip);
        using var face = Style.Fill(Palette.Red);
        c.DrawCircle(cx, cy, r, face);
        using var rim = Style.Stroke(Palette.White, 4);
        c.DrawCircle(cx, cy, r - 2, rim);
        using var cross = Style.Stroke(Palette.White, 9);
        c.DrawLine(cx - 13, cy - 13, cx + 13, cy + 13, cross);
        c.DrawLine(cx + 13, cy - 13, cx - 13, cy + 13, cross);
    }
}
