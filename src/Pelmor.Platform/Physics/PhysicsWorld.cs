using System.Numerics;

namespace Pelmor.Platform.Physics;

public readonly record struct RaycastHit(CircleCollider Collider, float Distance, Vector2 Point);

/// <summary>
/// The scene's small 2D physics: circle colliders to query, edge colliders to bounce off, and
/// rigid bodies stepped at each fixed step. Everything is in world layout units.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<CircleCollider> _circles = new();
    private readonly List<EdgeCollider> _edges = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Vector2> _edgeWorld = new();

    internal PhysicsWorld(Scene.Scene scene) { _ = scene; }

    internal void Register(CircleCollider c) => _circles.Add(c);
    internal void Unregister(CircleCollider c) => _circles.Remove(c);
    internal void Register(EdgeCollider e) => _edges.Add(e);
    internal void Unregister(EdgeCollider e) => _edges.Remove(e);
    internal void Register(RigidBody b) => _bodies.Add(b);
    internal void Unregister(RigidBody b) => _bodies.Remove(b);

    public int ColliderCount => _circles.Count;

    /// <summary>
    /// Fills <paramref name="hits"/> (cleared first) with every enabled circle that the segment from
    /// <paramref name="start"/> to <paramref name="end"/> touches, nearest first; returns their number.
    /// A circle that holds the start point is hit at distance 0.
    /// </summary>
    public int SegmentCastAll(Vector2 start, Vector2 end, List<RaycastHit> hits)
    {
        hits.Clear();
        var d = end - start;
        var length = d.Length();
        var dir = length > 1e-6f ? d / length : Vector2.Zero;
        foreach (var c in _circles)
        {
            if (!c.CanBeHit) continue;
            if (TryHit(start, dir, length, c.Center, c.Radius, out var dist))
                hits.Add(new RaycastHit(c, dist, start + dir * dist));
        }
        // Insertion sort: the lists are short and this allocates nothing.
        for (var i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
        return hits.Count;
    }

    private static bool TryHit(Vector2 start, Vector2 dir, float length, Vector2 center, float radius, out float dist)
    {
        var m = start - center;
        var c = Vector2.Dot(m, m) - radius * radius;
        if (c <= 0) { dist = 0; return true; }
        if (length <= 1e-6f) { dist = 0; return false; }
        var b = Vector2.Dot(m, dir);
        var disc = b * b - c;
        dist = 0;
        if (b > 0 || disc < 0) return false;
        dist = -b - MathF.Sqrt(disc);
        return dist <= length;
    }

    /// <summary>Circles whose area holds the point.</summary>
    public CircleCollider? OverlapPoint(Vector2 p)
    {
        foreach (var c in _circles)
            if (c.CanBeHit && Vector2.DistanceSquared(c.Center, p) <= c.Radius * c.Radius) return c;
        return null;
    }

    internal void Step(float dt)
    {
        for (var bi = 0; bi < _bodies.Count; bi++)
        {
            var b = _bodies[bi];
            if (!b.IsLive) continue;
            var node = b.Node;
            var pos = node.WorldPosition;
            var vel = b.Velocity;
            // Moves of more than half the radius are cut into pieces, or a fast ball would jump
            // clean over a net edge between two steps.
            var travel = vel.Length() * dt;
            var pieces = b.Radius > 0 ? Math.Clamp((int)MathF.Ceiling(travel / (b.Radius * 0.5f)), 1, MaxPiecesPerStep) : 1;
            var pieceDt = dt / pieces;
            for (var k = 0; k < pieces; k++)
            {
                var next = pos + vel * pieceDt;
                for (var ei = 0; ei < _edges.Count; ei++)
                {
                    var e = _edges[ei];
                    if (!e.IsLive || e.Points.Count < 2) continue;
                    ToWorld(e);
                    for (var i = 0; i + 1 < _edgeWorld.Count; i++)
                        Bounce(_edgeWorld[i], _edgeWorld[i + 1], b, ref next, ref vel);
                }
                pos = next;
            }
            var damping = Math.Clamp(1f - b.LinearDamping * dt, 0f, 1f);
            b.Velocity = vel * damping;
            node.WorldPosition = pos;
        }
    }

    private const int MaxPiecesPerStep = 32;

    private void ToWorld(EdgeCollider e)
    {
        _edgeWorld.Clear();
        var m = e.Node.WorldMatrix;
        var points = e.Points;
        for (var i = 0; i < points.Count; i++) _edgeWorld.Add(Vector2.Transform(points[i], m));
    }

    private static void Bounce(Vector2 a, Vector2 c, RigidBody b, ref Vector2 next, ref Vector2 vel)
    {
        var seg = c - a;
        var len2 = seg.LengthSquared();
        if (len2 < 1e-6f) return;
        var t = Math.Clamp(Vector2.Dot(next - a, seg) / len2, 0f, 1f);
        var closest = a + seg * t;
        var off = next - closest;
        var dist = off.Length();
        if (dist >= b.Radius) return;
        var normal = dist > 1e-6f ? off / dist : Vector2.Normalize(new Vector2(-seg.Y, seg.X));
        var vn = Vector2.Dot(vel, normal);
        if (vn < 0) vel -= (1 + b.Bounciness) * vn * normal;
        next = closest + normal * b.Radius;
    }
}
