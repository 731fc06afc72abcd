using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A nearly closed circle ending in an arrow head: play it again.</summary>
public static class ReplayIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("replay", Glyph);

    private const float Cx = 48, Cy = 51, R = 25;
    private const float StartDeg = -50, SweepDeg = 280;

    public static SKPath Glyph()
    {
        var ring = IconStyle.Line(10, b => b.ArcTo(new SKRect(Cx - R, Cy - R, Cx + R, Cy + R), StartDeg, SweepDeg, true));
        // The head sits at the end of the sweep and points along it (clockwise on screen).
        var end = (StartDeg + SweepDeg) * MathF.PI / 180f;
        var radial = new SKPoint(MathF.Cos(end), MathF.Sin(end));
        var along = new SKPoint(-radial.Y, radial.X);
        var at = new SKPoint(Cx + R * radial.X, Cy + R * radial.Y);
        var head = Drawing.Style.Polygon(
            new SKPoint(at.X + 15 * along.X, at.Y + 15 * along.Y),
            new SKPoint(at.X + 13 * radial.X - 4 * along.X, at.Y + 13 * radial.Y - 4 * along.Y),
            new SKPoint(at.X - 13 * radial.X - 4 * along.X, at.Y - 13 * radial.Y - 4 * along.Y));
        return IconStyle.Union(ring, head);
    }
}
