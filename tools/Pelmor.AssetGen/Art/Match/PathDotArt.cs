using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>One dot of a dragged path; tinted by the game.</summary>
public static class PathDotArt
{
    public static ArtPiece Piece() => new("match/path_dot", 18, 18, Draw);

    public static void Draw(SKCanvas c)
    {
        using var p = Style.Radial(new SKPoint(9, 9), 8.5f,
            [Palette.White, Palette.White, Palette.White.WithAlpha(0)], [0f, 0.72f, 1f]);
        c.DrawCircle(9, 9, 8.5f, p);
    }
}
