using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The gold star the team earns (main screen, level panel, star-up panel).</summary>
public static class StarBadgeArt
{
    public const int Size = 128;

    public static ArtPiece Piece() => new("ui/star", Size, Size, Draw);

    public static void Draw(SKCanvas c)
    {
        using var raw = Style.Star(64, 68, 56, 25);
        using var star = Style.RoundedPolygon(6, raw.Points);
        Style.SoftShadow(c, star, 8, 0, 4);
        using var edge = Style.Fill(Palette.GoldDark);
        c.DrawPath(star, edge);
        c.Save();
        c.Scale(0.84f, 0.84f, 64, 68);
        using var face = Style.VerticalGradient(star.Bounds, Palette.Yellow.Lighter(0.25f), Palette.Gold);
        c.DrawPath(star, face);
        c.Restore();
        // Facets: the left half of each point a touch lighter.
        c.Save();
        using var clip = new SKPath(star);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var facet = Style.Fill(Palette.White.WithAlpha(60));
        c.DrawRect(new SKRect(0, 0, 64, 128), facet);
        c.Restore();
    }
}
