using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>A spot's marker: a white ring with a light fill, tinted by the game (pass, run, shoot).</summary>
public static class SpotMarkerArt
{
    public static ArtPiece Piece() => new("match/spot_marker", 60, 60, Draw);

    public static void Draw(SKCanvas c)
    {
        using var fill = Style.Radial(new SKPoint(30, 30), 26,
            [new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 110)], [0.3f, 1f]);
        c.DrawCircle(30, 30, 24, fill);
        using var ring = Style.Stroke(Palette.White, 4.5f);
        c.DrawCircle(30, 30, 25, ring);
        using var dot = Style.Fill(new SKColor(255, 255, 255, 220));
        c.DrawCircle(30, 30, 5, dot);
    }
}
