using System.Numerics;

namespace Pelmor.Desktop.Rendering;

/// <summary>Convex polygons with texture coordinates, reused from frame to frame so drawing allocates nothing.</summary>
public sealed class PolygonBuffer
{
    public List<Vector2> Positions { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<(int Start, int Count)> Polygons { get; } = new();

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Polygons.Clear();
    }

    public void BeginPolygon() => Polygons.Add((Positions.Count, 0));

    public void Add(Vector2 position, Vector2 uv)
    {
        Positions.Add(position);
        Uvs.Add(uv);
        var last = Polygons.Count - 1;
        Polygons[last] = (Polygons[last].Start, Polygons[last].Count + 1);
    }

    /// <summary>Sum of the polygons' areas (for tests and sanity checks).</summary>
    public float TotalArea()
    {
        var area = 0f;
        foreach (var (start, count) in Polygons)
        {
            var a = 0f;
            for (var i = 0; i < count; i++)
            {
                var p = Positions[start + i];
                var q = Positions[start + (i + 1) % count];
                a += p.X * q.Y - q.X * p.Y;
            }
            area += MathF.Abs(a) / 2;
        }
        return area;
    }
}
