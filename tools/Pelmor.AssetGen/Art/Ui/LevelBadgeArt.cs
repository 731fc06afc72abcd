/*
 * Draws one shield path twice, in yellow and then smaller in blue, so the uncovered edge becomes
 * the rim. A pale sheen over the left half finishes it.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The shield behind the team's level number (main screen, team panels, level panel).</summary>
public static class LevelBadgeArt
{
    public const int Size = 128;

    public static ArtPiece Piece() => new("ui/level_badge", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        using var shield = Style.RoundedPolygon(10,
            new SKPoint(64, 8), new SKPoint(114, 26), new SKPoint(108, 82), new SKPoint(64, 118), new SKPoint(20, 82), new SKPoint(14, 26));
        Style.SoftShadow(c, shield, 8, 0, 4);
        using var rim = Style.Fill(Palette.Yellow);
        c.DrawPath(shield, rim);
        c.Save();
        // Scaling about (64, 62) moves the right corner from x = 114 to 106, leaving about 8 px of
        // yellow there.
        c.Scale(0.84f, 0.84f, 64, 62);
        using var face = Style.VerticalGradient(shield.Bounds, Palette.Blue.Lighter(0.1f), Palette.BlueDark);
        c.DrawPath(shield, face);
        // Back to full scale, so the sheen's clip below covers the yellow rim as well as the blue
        // face.
        c.Restore();
        c.Save();
        using var clip = new SKPath(shield);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var sheen = Style.Fill(Palette.White.WithAlpha(36));
        c.DrawRect(new SKRect(0, 0, 64, Size), sheen);
        c.Restore();
    }
}
