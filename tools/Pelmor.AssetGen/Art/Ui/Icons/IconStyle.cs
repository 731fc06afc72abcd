using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui.Icons;

/// <summary>
/// Every icon is one white glyph on a transparent 96 × 96 picture with a faint navy shadow, so it
/// reads on yellow, blue, red and navy buttons alike (and can be tinted by the game).
/// </summary>
public static class IconStyle
{
    public const int Size = 96;

    public static ArtPiece Piece(string name, Func<SKPath> glyph) =>
        new("ui/icon_" + name, Size, Size, c => Draw(c, glyph));

    public static void Draw(SKCanvas c, Func<SKPath> glyph)
    {
        using var path = glyph();
        Style.SoftShadow(c, path, 4, 0, 2.5f, new SKColor(8, 14, 40, 90));
        using var white = Style.Fill(Palette.White);
        c.DrawPath(path, white);
    }

    /// <summary>A stroked outline as a fill path, so strokes and fills of a glyph unite into one shape.</summary>
    public static SKPath Line(float width, Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        using var raw = b.Detach();
        return Style.StrokeOutline(raw, width);
    }

    public static SKPath Union(params SKPath[] parts)
    {
        var result = new SKPath(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            var next = result.Op(parts[i], SKPathOp.Union) ?? new SKPath(result);
            result.Dispose();
            result = next;
        }
        foreach (var p in parts) p.Dispose();
        return result;
    }

    public static SKPath Cut(SKPath from, SKPath hole)
    {
        var result = from.Op(hole, SKPathOp.Difference) ?? new SKPath(from);
        from.Dispose();
        hole.Dispose();
        return result;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Rect(SKRect r, float radius) => Style.RoundRect(r, radius);
}
