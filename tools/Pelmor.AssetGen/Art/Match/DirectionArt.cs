using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>A white chevron pointing up; the player turns it to its running direction.</summary>
public static class DirectionArt
{
    public const int Size = 32;

    public static ArtPiece Piece() => new("match/direction", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        using var chevron = Style.RoundedPolygon(2.5f,
            new SKPoint(16, 4), new SKPoint(28, 24), new SKPoint(16, 18.5f), new SKPoint(4, 24));
        Style.SoftShadow(c, chevron, 3, 0, 1.5f, new SKColor(0, 10, 30, 110));
        using var fill = Style.Fill(Palette.White);
        c.DrawPath(chevron, fill);
    }
}
