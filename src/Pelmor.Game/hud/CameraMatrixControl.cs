using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Hud;

/// <summary>
/// Re-derives the main camera's projection every frame from the one it had when this started,
/// distorted by a scale, a rotation, a horizontal and a vertical shear and a translation (in
/// canvas units: view points sit at depth 1, and the offset is written into the third column).
/// With its initial values it reproduces the starting projection exactly, so the canvas keeps
/// filling the letterboxed window; a scene that sets other values tilts or zooms the picture,
/// and touches follow it. When it goes, the camera gets its starting projection back.
/// </summary>
public sealed class CameraMatrixControl : Component
{
    public float rotate_angle;
    public float scale = 1f;
    /// <summary>x: horizontal shear factor, y: vertical shear factor.</summary>
    public Vector2 shearing;
    public Vector2 translation;

    public Matrix4x4 MatRotate = Matrix4x4.Identity;
    public Matrix4x4 MatScale = Matrix4x4.Identity;
    public Matrix4x4 MatXShearing = Matrix4x4.Identity;
    public Matrix4x4 MatYShearing = Matrix4x4.Identity;
    public Matrix4x4 MatTranslation = Matrix4x4.Identity;
    public Matrix4x4 OriMatProjection { get; private set; } = Camera.CanvasProjection;
    public Camera? cam { get; private set; }

    protected override void Start()
    {
        cam = Camera.Main(Scene);
        OriMatProjection = cam.Projection;
    }

    protected override void Update()
    {
        if (cam == null || cam.IsDestroyed) return;
        // Entries as [row, column], for column vectors.
        MatScale.M11 = MatScale.M22 = scale;
        var a = rotate_angle * (MathF.PI / 180f);
        MatRotate.M11 = MathF.Cos(a);
        MatRotate.M12 = -MathF.Sin(a);
        MatRotate.M21 = MathF.Sin(a);
        MatRotate.M22 = MathF.Cos(a);
        MatXShearing.M12 = shearing.X;
        MatYShearing.M21 = shearing.Y;
        MatTranslation.M13 = translation.X;
        MatTranslation.M23 = translation.Y;
        cam.Projection = OriMatProjection * MatScale * MatRotate * MatXShearing * MatYShearing * MatTranslation;
    }

    protected override void OnDestroy()
    {
        if (cam is { IsDestroyed: false }) cam.Projection = OriMatProjection;
    }
}
