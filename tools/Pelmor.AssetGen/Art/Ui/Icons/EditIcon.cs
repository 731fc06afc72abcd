using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>A pencil leaning to the right, for the name fields.</summary>
public static class EditIcon
{
    public static ArtPiece Piece() => IconStyle.Piece("edit", Glyph);

    public static SKPath Glyph()
    {
        // Drawn lying down, point to the right, then tilted up.
        var cap = IconStyle.Rect(new SKRect(10, 39, 21, 57), 4);
        var body = IconStyle.Rect(new SKRect(25, 39, 64, 57), 2);
        var point = Drawing.Style.Polygon(new SKPoint(68, 39), new SKPoint(86, 48), new SKPoint(68, 57));
        var pencil = IconStyle.Union(cap, body, point);
        var tilt = SKMatrix.CreateRotationDegrees(-40, 48, 48);
        pencil.Transform(in tilt);
        return pencil;
    }
}
