using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>
/// The menu buttons: a flat rounded face on a darker lip, with a soft shadow. Nine-slice friendly:
/// nothing changes along the middle, so the game can stretch them to any width and height.
/// </summary>
public static class ButtonArt
{
    public const int Width = 420;
    public const int Height = 120;
    public const int Slice = 48;

    public static ArtPiece Primary() => Piece("primary", Palette.Yellow);
    public static ArtPiece Secondary() => Piece("secondary", Palette.Blue);
    public static ArtPiece Danger() => Piece("danger", Palette.Red);
    public static ArtPiece Neutral() => Piece("neutral", Palette.OffWhite);

    private static ArtPiece Piece(string kind, SKColor face) =>
        new("ui/btn_" + kind, Width, Height, c => Draw(c, face)) { SliceBorder = Slice };

    public static void Draw(SKCanvas c, SKColor face)
    {
        const float radius = 36;
        var lip = new SKRect(8, 10, Width - 8, Height - 10);
        var top = new SKRect(8, 6, Width - 8, Height - 18);
        Style.SoftShadow(c, lip, radius, 10, 0, 5);
        using var lipPaint = Style.Fill(face.Darker(0.28f));
        c.DrawRoundRect(lip, radius, radius, lipPaint);
        using var facePaint = Style.Fill(face);
        c.DrawRoundRect(top, radius, radius, facePaint);
        // A light band along the top edge only (inside the fixed border), so stretching keeps it.
        c.Save();
        using var clip = Style.RoundRect(top, radius);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var band = Style.Fill(Palette.White.WithAlpha(60));
        c.DrawRoundRect(new SKRect(top.Left + 14, top.Top + 6, top.Right - 14, top.Top + 18), 6, 6, band);
        c.Restore();
        using var rim = Style.Stroke(face.Darker(0.35f).WithAlpha(120), 2);
        c.DrawRoundRect(new SKRect(lip.Left + 1, top.Top + 1, lip.Right - 1, lip.Bottom - 1), radius, radius, rim);
    }
}
