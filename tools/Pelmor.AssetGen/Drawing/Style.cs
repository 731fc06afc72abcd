/*
 * Supplies the Skia paints, paths and drop shadows that pictures are composed from. The paint and
 * path methods return new disposable objects that the caller owns, while SoftShadow disposes what
 * it creates. Shapes build on one another: Star computes points for Polygon, RoundedPolygon
 * reshapes a Polygon, and the rectangle shadow goes through RoundRect to the path shadow. The
 * class holds no state, so pieces rendered in parallel share nothing through it.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Drawing;

/// <summary>
/// The house look in a few calls: flat fills, soft drop shadows, rounded corners and gentle
/// vertical gradients. Every picture builds on these so nothing looks borrowed from elsewhere.
/// </summary>
public static class Style
{
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width, bool round = true) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
        StrokeJoin = round ? SKStrokeJoin.Round : SKStrokeJoin.Miter,
    };

    /// <summary>
    /// The ramp spans exactly the height of the rectangle; anything painted above or below it
    /// continues in the nearest end colour because of the clamp.
    /// </summary>
    public static SKPaint VerticalGradient(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
            [top, bottom], null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Gradient(SKPoint from, SKPoint to, SKColor a, SKColor b) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(from, to, [a, b], null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Needs one stop per colour, in ascending order from 0 at the centre to 1 at the radius.
    /// </summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A blurred copy of the path under it: the soft shadow every raised shape gets.</summary>
    public static void SoftShadow(SKCanvas c, SKPath path, float blur, float dx, float dy, SKColor? color = null)
    {
        using var p = Fill(color ?? Palette.Shadow);
        // Skia takes a sigma, so the blur width is halved: 8 gives 4. The floor of 0.1 keeps the
        // sigma positive when blur is 0.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.1f, blur * 0.5f));
        // Save and Restore confine the offset to the shadow; the shape drawn next must not inherit
        // it.
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static void SoftShadow(SKCanvas c, SKRect rect, float radius, float blur, float dx, float dy, SKColor? color = null)
    {
        using var path = RoundRect(rect, radius);
        SoftShadow(c, path, blur, dx, dy, color);
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise);
        // Detach hands the finished path to the caller, so disposing the builder leaves it intact.
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(points, true);
        return b.Detach();
    }

    /// <summary>A polygon whose corners are rounded by <paramref name="radius"/> (icons, chevrons).</summary>
    public static SKPath RoundedPolygon(float radius, params SKPoint[] points)
    {
        using var raw = Polygon(points);
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        // Bakes the corner effect into the geometry, so the result no longer depends on the paint,
        // effect or raw path disposed here.
        return paint.GetFillPath(raw);
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        var pts = new SKPoint[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            // Points alternate between outer and inner radius in steps of 180/points degrees. With
            // five points that is 36, so the first tip sits at -90, straight up because y grows
            // downwards, and the first notch at -54.
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>The stroke outline of a path as a fillable path (for shadows under lines).</summary>
    public static SKPath StrokeOutline(SKPath path, float width)
    {
        // The default round caps apply, so the outline reaches half the width beyond each open
        // end. The colour has no effect on the geometry.
        using var paint = Stroke(SKColors.Black, width);
        return paint.GetFillPath(path);
    }
}
