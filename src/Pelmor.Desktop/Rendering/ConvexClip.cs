using System.Numerics;

namespace Pelmor.Desktop.Rendering;

/// <summary>Clips a convex polygon by another convex polygon (Sutherland–Hodgman).</summary>
public static class ConvexClip
{
    /// <summary>
    /// Clips <paramref name="subject"/> by the convex <paramref name="clip"/> (either winding) into
    /// <paramref name="result"/>; returns the number of points written (0 when nothing is left).
    /// Both scratch spans need room for subject + clip points.
    /// </summary>
    public static int Clip(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> clip, Span<Vector2> result, Span<Vector2> scratch)
    {
        if (subject.Length < 3 || clip.Length < 3) return 0;
        var orientation = MathF.Sign(SignedArea(clip));
        if (orientation == 0) return 0;

        subject.CopyTo(result);
        var count = subject.Length;
        for (var e = 0; e < clip.Length && count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Length];
            result[..count].CopyTo(scratch);
            var input = scratch[..count];
            count = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var p = input[i];
                var q = input[(i + 1) % input.Length];
                var pIn = Side(a, b, p) * orientation >= -1e-4f;
                var qIn = Side(a, b, q) * orientation >= -1e-4f;
                if (pIn) result[count++] = p;
                if (pIn != qIn) result[count++] = Intersect(a, b, p, q);
            }
        }
        return count >= 3 ? count : 0;
    }

    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var a = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector2 Intersect(Vector2 a, Vector2 b, Vector2 p, Vector2 q)
    {
        var sp = Side(a, b, p);
        var sq = Side(a, b, q);
        var t = sp / (sp - sq);
        return p + (q - p) * t;
    }

    /// <summary>True when <paramref name="point"/> lies inside or on the edge of the convex polygon (either winding).</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        if (polygon.Length < 3) return false;
        var orientation = MathF.Sign(SignedArea(polygon));
        if (orientation == 0) return false;
        for (var e = 0; e < polygon.Length; e++)
        {
            var a = polygon[e];
            var b = polygon[(e + 1) % polygon.Length];
            var side = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            // Half a pixel of slack: pixels are sampled at their centres.
            if (side * orientation < -0.5f * Vector2.Distance(a, b)) return false;
        }
        return true;
    }
}
