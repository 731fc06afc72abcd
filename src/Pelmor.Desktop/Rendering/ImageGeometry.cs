using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// The polygons that draw an image in its node's local space (y up): one textured rectangle, or
/// nine slices of a circle texture for a rounded rectangle, cut to the fill amount. Texture
/// coordinates run from the top left (0,0) to the bottom right (1,1).
/// </summary>
public static class ImageGeometry
{
    private const int MaxPieces = 9;
    private const int MaxClips = 6;
    private const int MaxPoints = 16;

    private readonly record struct Piece(RectF Rect, Vector2 Uv0, Vector2 Uv1);

    /// <summary>A rectangle showing the whole texture.</summary>
    public static void Rectangle(RectF rect, float fill, FillMethod method, PolygonBuffer into) =>
        Build(rect, 0, fill, method, into);

    /// <summary>
    /// A rounded rectangle from a circle texture: the corners are its quarters, the edges and
    /// centre stretch its middle, so the corners keep their radius whatever the size.
    /// </summary>
    public static void RoundedRectangle(RectF rect, float radius, float fill, FillMethod method, PolygonBuffer into) =>
        Build(rect, ClampRadius(rect, radius), fill, method, into);

    public static float ClampRadius(RectF rect, float radius) =>
        Math.Max(0, Math.Min(radius, Math.Min(MathF.Abs(rect.Width), MathF.Abs(rect.Height)) / 2));

    /// <summary>The largest rectangle of the texture's aspect that fits centred in <paramref name="rect"/>.</summary>
    public static RectF FitAspect(RectF rect, float textureWidth, float textureHeight)
    {
        if (textureWidth <= 0 || textureHeight <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var scale = Math.Min(rect.Width / textureWidth, rect.Height / textureHeight);
        var w = textureWidth * scale;
        var h = textureHeight * scale;
        return new RectF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    private static void Build(RectF rect, float radius, float fill, FillMethod method, PolygonBuffer into)
    {
        if (fill <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Span<Piece> pieces = stackalloc Piece[MaxPieces];
        var pieceCount = radius > 0 ? NineSlices(rect, radius, pieces) : OnePiece(rect, pieces);

        Span<Vector2> clipPoints = stackalloc Vector2[MaxClips * 3];
        Span<int> clipSizes = stackalloc int[MaxClips];
        var clipCount = fill >= 1 ? 0 : FillClips(rect, fill, method, clipPoints, clipSizes);

        Span<Vector2> subject = stackalloc Vector2[4];
        Span<Vector2> result = stackalloc Vector2[MaxPoints];
        Span<Vector2> scratch = stackalloc Vector2[MaxPoints];
        for (var p = 0; p < pieceCount; p++)
        {
            var piece = pieces[p];
            if (piece.Rect.Width <= 0 || piece.Rect.Height <= 0) continue;
            Corners(piece.Rect, subject);
            if (clipCount == 0)
            {
                Emit(piece, subject, into);
                continue;
            }
            var offset = 0;
            for (var c = 0; c < clipCount; c++)
            {
                var clip = clipPoints.Slice(offset, clipSizes[c]);
                offset += clipSizes[c];
                var n = ConvexClip.Clip(subject, clip, result, scratch);
                if (n > 0) Emit(piece, result[..n], into);
            }
        }
    }

    private static int OnePiece(RectF rect, Span<Piece> pieces)
    {
        pieces[0] = new Piece(rect, Vector2.Zero, Vector2.One);
        return 1;
    }

    private static int NineSlices(RectF rect, float r, Span<Piece> pieces)
    {
        // Columns and rows: left/bottom corner, stretched middle, right/top corner.
        Span<float> xs = stackalloc float[] { rect.Left, rect.Left + r, rect.Right - r, rect.Right };
        Span<float> ys = stackalloc float[] { rect.Bottom, rect.Bottom + r, rect.Top - r, rect.Top };
        Span<float> us = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        Span<float> vs = stackalloc float[] { 1f, 0.5f, 0.5f, 0f }; // v runs downwards
        var n = 0;
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var piece = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            pieces[n++] = new Piece(piece, new Vector2(us[col], vs[row + 1]), new Vector2(us[col + 1], vs[row]));
        }
        return n;
    }

    /// <summary>Convex regions that together make the filled part of the rectangle.</summary>
    private static int FillClips(RectF rect, float fill, FillMethod method, Span<Vector2> points, Span<int> sizes)
    {
        switch (method)
        {
            case FillMethod.Horizontal:
                Corners(new RectF(rect.X, rect.Y, rect.Width * fill, rect.Height), points);
                sizes[0] = 4;
                return 1;
            case FillMethod.Vertical:
                Corners(new RectF(rect.X, rect.Y, rect.Width, rect.Height * fill), points);
                sizes[0] = 4;
                return 1;
            default:
                return RadialClips(rect, fill, points, sizes);
        }
    }

    /// <summary>
    /// A pie from twelve o'clock, clockwise, as triangles from the centre whose outer edges each lie
    /// on one side of the rectangle (so the pie's outline follows the rectangle exactly).
    /// </summary>
    private static int RadialClips(RectF rect, float fill, Span<Vector2> points, Span<int> sizes)
    {
        var sweep = fill * MathF.Tau;
        Span<float> breaks = stackalloc float[MaxClips + 1];
        var nb = 0;
        breaks[nb++] = 0;
        for (var k = 0; k < 4; k++)
        {
            var corner = (k * 2 + 1) * MathF.PI / 4; // the corners of a unit square
            if (corner < sweep) breaks[nb++] = corner;
        }
        breaks[nb++] = sweep;
        var centre = rect.Center;
        var count = 0;
        for (var i = 0; i + 1 < nb; i++)
        {
            if (breaks[i + 1] - breaks[i] < 1e-5f) continue;
            points[count * 3] = centre;
            points[count * 3 + 1] = OnRectangle(rect, breaks[i]);
            points[count * 3 + 2] = OnRectangle(rect, breaks[i + 1]);
            sizes[count++] = 3;
        }
        return count;
    }

    /// <summary>Where a ray from the centre at a clockwise angle from straight up meets the rectangle.</summary>
    private static Vector2 OnRectangle(RectF rect, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var t = 0.5f / Math.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return rect.Center + new Vector2(d.X * t * rect.Width, d.Y * t * rect.Height);
    }

    private static void Corners(RectF r, Span<Vector2> into)
    {
        into[0] = new Vector2(r.Left, r.Bottom);
        into[1] = new Vector2(r.Right, r.Bottom);
        into[2] = new Vector2(r.Right, r.Top);
        into[3] = new Vector2(r.Left, r.Top);
    }

    private static void Emit(Piece piece, ReadOnlySpan<Vector2> polygon, PolygonBuffer into)
    {
        into.BeginPolygon();
        var r = piece.Rect;
        foreach (var p in polygon)
        {
            var tx = (p.X - r.Left) / r.Width;
            var ty = (r.Top - p.Y) / r.Height;
            into.Add(p, new Vector2(piece.Uv0.X + (piece.Uv1.X - piece.Uv0.X) * tx, piece.Uv0.Y + (piece.Uv1.Y - piece.Uv0.Y) * ty));
        }
    }
}
