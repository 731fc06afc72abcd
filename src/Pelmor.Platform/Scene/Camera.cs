using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pelmor.Platform.Scene;

/// <summary>
/// The scene's main camera: how the canvas is projected into the viewport the host gives it.
/// View space is the canvas in layout units around its centre (y up), every point at depth 1;
/// <see cref="Projection"/> takes a view point (x, y, 1, 1) to normalised viewport coordinates,
/// −1…1 from edge to edge. The default projection makes the canvas fill the viewport exactly; the
/// host letterboxes that viewport into the window, so the canvas fills it at every window size.
/// Matrices are read as [row, column] acting on column vectors, and compose left to right.
/// </summary>
public sealed class Camera : Component
{
    public static readonly Vector2 CanvasSize = new(1080, 1920);

    private static readonly ConditionalWeakTable<Scene, Camera> Mains = new();

    /// <summary>View point → normalised viewport point.</summary>
    public Matrix4x4 Projection { get; set; } = CanvasProjection;

    /// <summary>The projection that fits the canvas to the viewport: 1/540 across, 1/960 up, depth dropped.</summary>
    public static Matrix4x4 CanvasProjection => new(
        2f / CanvasSize.X, 0, 0, 0,
        0, 2f / CanvasSize.Y, 0, 0,
        0, 0, 0, 0,
        0, 0, 0, 1);

    /// <summary>The scene's main camera, made on first use.</summary>
    public static Camera Main(Scene scene)
    {
        if (Find(scene) is { } camera) return camera;
        camera = scene.CreateNode("Main Camera").AddComponent<Camera>();
        return camera;
    }

    /// <summary>The scene's main camera if it has one; the host draws the plain canvas otherwise.</summary>
    public static Camera? Find(Scene scene) =>
        Mains.TryGetValue(scene, out var camera) && !camera.IsDestroyed ? camera : null;

    protected override void Awake()
    {
        if (Find(Scene) == null) Mains.AddOrUpdate(Scene, this);
    }

    protected override void OnDestroy()
    {
        if (Mains.TryGetValue(Scene, out var camera) && camera == this) Mains.Remove(Scene);
    }

    /// <summary>A canvas point (layout units) in normalised viewport coordinates.</summary>
    public Vector2 CanvasToView(Vector2 canvas)
    {
        var v = Apply(Projection, new Vector4(canvas - CanvasSize / 2, 1, 1));
        var w = MathF.Abs(v.W) < 1e-12f ? 1f : v.W;
        return new Vector2(v.X / w, v.Y / w);
    }

    /// <summary>
    /// The canvas point drawn at a normalised viewport point; false when the projection flattens
    /// the canvas so that no single point is drawn there.
    /// </summary>
    public bool TryViewToCanvas(Vector2 view, out Vector2 canvas)
    {
        // Depth and w of a view point are fixed (1, 1): only the x and y rows matter.
        var p = Projection;
        float a = p.M11, b = p.M12, c = p.M21, d = p.M22;
        float ex = p.M13 + p.M14, ey = p.M23 + p.M24;
        float wa = p.M41, wb = p.M42, we = p.M43 + p.M44;
        // (a - view.x·wa) x + (b - view.x·wb) y = view.x·we - ex, and the same for y.
        var m11 = a - view.X * wa;
        var m12 = b - view.X * wb;
        var m21 = c - view.Y * wa;
        var m22 = d - view.Y * wb;
        var r1 = view.X * we - ex;
        var r2 = view.Y * we - ey;
        var det = m11 * m22 - m12 * m21;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det))
        {
            canvas = CanvasSize / 2;
            return false;
        }
        canvas = new Vector2((r1 * m22 - m12 * r2) / det, (m11 * r2 - r1 * m21) / det) + CanvasSize / 2;
        return float.IsFinite(canvas.X) && float.IsFinite(canvas.Y);
    }

    /// <summary>How much the projection magnifies areas against the plain canvas fit (1 for it).</summary>
    public float AreaScale
    {
        get
        {
            var p = Projection;
            var fit = CanvasProjection;
            return MathF.Abs(p.M11 * p.M22 - p.M12 * p.M21) / (fit.M11 * fit.M22);
        }
    }

    /// <summary>A matrix [row, column] times a column vector.</summary>
    public static Vector4 Apply(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);
}
