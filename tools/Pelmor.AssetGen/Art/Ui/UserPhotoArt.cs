using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The photo shown for a user without a picture: a plain silhouette on navy.</summary>
public static class UserPhotoArt
{
    public const int Size = 256;

    public static ArtPiece Piece() => new("ui/user_photo", Size, Size, Draw) { Opaque = true };

    public static void Draw(SKCanvas c)
    {
        var full = new SKRect(0, 0, Size, Size);
        using var bg = Style.VerticalGradient(full, Palette.NavyMist, Palette.Navy);
        c.DrawRect(full, bg);
        using var figure = Style.Fill(Palette.Cloud);
        c.DrawCircle(128, 104, 50, figure);
        c.DrawRoundRect(new SKRect(46, 170, 210, 320), 80, 80, figure);
    }
}
