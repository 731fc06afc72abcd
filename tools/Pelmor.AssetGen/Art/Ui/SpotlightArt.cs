using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>
/// The tutorial's dimming backdrop: dark everywhere but a soft clear circle in the middle, put over
/// the player being taught (stretch it as large as the screen needs; the edge stays dark).
/// </summary>
public static class SpotlightArt
{
    public const int Size = 512;

    public static ArtPiece Piece() => new("ui/spotlight", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        using var dim = Style.Radial(new SKPoint(Size / 2f, Size / 2f), Size / 2f,
            [new SKColor(4, 10, 30, 0), new SKColor(4, 10, 30, 0), new SKColor(4, 10, 30, 180), new SKColor(4, 10, 30, 180)],
            [0f, 0.28f, 0.5f, 1f]);
        c.DrawRect(new SKRect(0, 0, Size, Size), dim);
    }
}
