/*
 * Checks that CameraMatrixControl changes the camera's projection and that drawing and touch input
 * both follow it. Adjuster builds a headless scene with the control and hands back its camera,
 * which the tests attach to a Letterbox to map between canvas, view and window coordinates. The
 * last test compares the same projection with the matrix that TriangleBatch gives the effect, so
 * the picture and the touch mapping cannot drift apart unnoticed.
 */
using System.Numerics;
using Pelmor.Desktop.Rendering;
using Pelmor.Game.Hud;
using Pelmor.Platform.Scene;

namespace Pelmor.Tests.Hud;

public sealed class CameraMatrixControlTests
{
    /// <summary>
    /// The values are set before the first frame runs, so the control starts with them in place.
    /// The two frames let it find its camera and apply the projection; the tests read control.cam
    /// as non-null after that.
    /// </summary>
    private static (HeadlessHost host, CameraMatrixControl control) Adjuster(Action<CameraMatrixControl>? values = null)
    {
        var host = new HeadlessHost(1);
        var control = host.Scene.CreateNode("Adjuster").AddComponent<CameraMatrixControl>();
        values?.Invoke(control);
        host.RunFrames(2);
        return (host, control);
    }

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WithItsInitialValuesTheProjectionStaysExactlyTheSameFrameAfterFrame()
    {
        var (host, control) = Adjuster();
        var cam = control.cam!;
        Assert.Same(cam, Camera.Find(host.Scene));
        // Exact equality over 30 frames catches an adjustment that builds on the previous frame's
        // result, since even a tiny rounding drift would show.
        for (var i = 0; i < 30; i++)
        {
            host.RunFrames(1);
            Assert.Equal(Camera.CanvasProjection, cam.Projection);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(333, 1000)]
    [InlineData(2560, 1440)]
    public void UnadjustedThePitchFillsTheLetterboxAtEveryWindowSize(int width, int height)
    {
        var (_, control) = Adjuster();
        var plain = Letterbox.For(width, height);
        var box = plain with { Camera = control.cam };

        // The canvas origin is at the bottom left while window y grows downwards, so canvas zero
        // maps to the lower edge of the box, Y + Height, and the far canvas corner to its upper
        // edge, Y.
        Near(new Vector2(box.X, box.Y + box.Height), box.CanvasToWindow(Vector2.Zero));
        Near(new Vector2(box.X + box.Width, box.Y), box.CanvasToWindow(Camera.CanvasSize));
        Near(new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f), box.CanvasToWindow(Camera.CanvasSize / 2));
        Assert.Equal(plain.Scale, box.Scale, 4);
        // Points off the centre and off the corners show a swapped axis or wrong sign that
        // symmetric points could hide. Each is also mapped back, so both directions must agree.
        foreach (var p in new[] { new Vector2(70, 83), new Vector2(1045, 1838), new Vector2(311, 1500) })
        {
            Near(plain.CanvasToWindow(p), box.CanvasToWindow(p));
            var w = box.CanvasToWindow(p);
            Near(p, box.WindowToCanvas(w.X, w.Y));
        }
    }

    /// <summary>A canvas point, and where it is drawn in normalised viewport coordinates under each adjustment.</summary>
    public static TheoryData<string, Vector2, Vector2> Adjusted => new()
    {
        // Twice as large about the canvas centre: a quarter-width step right reaches the edge.
        { "scale 2", new Vector2(540 + 270, 960), new Vector2(1, 0) },
        // A quarter turn: a point right of the centre goes above it.
        { "rotate 90", new Vector2(540 + 270, 960), new Vector2(0, 270 / 960f) },
        // Horizontal shear 0.5: 100 up carries 50 across.
        { "shear x 0.5", new Vector2(540, 960 + 100), new Vector2(50 / 540f, 100 / 960f) },
        // Vertical shear 0.5: 100 across carries 50 up.
        { "shear y 0.5", new Vector2(540 + 100, 960), new Vector2(100 / 540f, 50 / 960f) },
        // Translation in canvas units.
        { "translate 108, -96", new Vector2(540, 960), new Vector2(0.2f, -0.1f) },
    };

    /// <summary>
    /// The names must match the rows of Adjusted exactly. A name without a case leaves the control
    /// at its initial values.
    /// </summary>
    private static void Apply(string name, CameraMatrixControl c)
    {
        switch (name)
        {
            case "scale 2": c.scale = 2; break;
            case "rotate 90": c.rotate_angle = 90; break;
            case "shear x 0.5": c.shearing = new Vector2(0.5f, 0); break;
            case "shear y 0.5": c.shearing = new Vector2(0, 0.5f); break;
            case "translate 108, -96": c.translation = new Vector2(108, -96); break;
        }
    }

    [Theory]
    [MemberData(nameof(Adjusted))]
    public void EachAdjustmentMovesThePictureAndTouchesFollowIt(string name, Vector2 canvas, Vector2 view)
    {
        var (_, control) = Adjuster(c => Apply(name, c));
        var cam = control.cam!;
        // View coordinates run from -1 to 1 about the canvas centre, so lengths are divided by 540
        // across and 960 up. A quarter turn takes place in canvas units: 270 to the right becomes
        // 270 up, which is 270 / 960 and not 270 / 540.
        Near(view, cam.CanvasToView(canvas), 1e-4f);

        // The first size has the canvas's own 9:16 shape; the other two are wider and leave bars
        // at the sides, so the box offset enters the mapping as well.
        foreach (var (w, h) in new[] { (540, 960), (1920, 1080), (700, 700) })
        {
            var box = Letterbox.For(w, h) with { Camera = cam };
            var window = box.CanvasToWindow(canvas);
            Near(box.ViewToWindow(view), window);
            // A touch where the point is drawn lands on the point.
            Near(canvas, box.WindowToCanvas(window.X, window.Y), 0.05f);
        }
    }

    [Fact]
    public void AScaleCountsInThePixelsPerUnit()
    {
        var (_, control) = Adjuster(c => c.scale = 1.5f);
        var box = Letterbox.For(540, 960) with { Camera = control.cam };
        // A 540 × 960 window shows the 1080 × 1920 canvas at 0.5, and the control's 1.5 multiplies
        // that to 0.75.
        Assert.Equal(0.5f * 1.5f, box.Scale, 4);
    }

    /// <summary>
    /// A scale of 0 squeezes the canvas into a point, so the projection has no inverse. The mapping
    /// must then fall back to the plain letterbox, where window (100, 200) is canvas (200, 1520),
    /// instead of returning NaN or infinity.
    /// </summary>
    [Fact]
    public void AFlattenedPictureStillMapsTouchesOntoTheCanvas()
    {
        var (_, control) = Adjuster(c => c.scale = 0);
        var box = Letterbox.For(540, 960) with { Camera = control.cam };
        var p = box.WindowToCanvas(100, 200);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Near(Letterbox.For(540, 960).WindowToCanvas(100, 200), p);
    }

    [Fact]
    public void WhenTheAdjusterGoesTheCameraGetsItsProjectionBack()
    {
        var (host, control) = Adjuster(c => c.rotate_angle = 30);
        // The camera is fetched before the control is destroyed, because it is still needed
        // afterwards. First it must differ from the canvas projection, or the final check would
        // prove nothing.
        var cam = control.cam!;
        Assert.NotEqual(Camera.CanvasProjection, cam.Projection);
        control.Node.Destroy();
        host.RunFrames(1);
        Assert.Equal(Camera.CanvasProjection, cam.Projection);
    }

    [Fact]
    public void TheEffectsMatrixDrawsTheCanvasWhereTheCameraSays()
    {
        var (_, control) = Adjuster(c => { c.scale = 0.8f; c.rotate_angle = 12; c.translation = new Vector2(30, -40); });
        var cam = control.cam!;
        var effect = TriangleBatch.CameraProjection(cam.Projection);
        // Moves the canvas centre onto the view axis and the flat canvas to depth 1. XNA
        // multiplies row vectors from the left, so view * effect applies this step first.
        var view = Microsoft.Xna.Framework.Matrix.CreateTranslation(-540, -960, 1);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1080, 1920), new Vector2(300, 1400) })
        {
            var clip = Microsoft.Xna.Framework.Vector4.Transform(new Microsoft.Xna.Framework.Vector4(p.X, p.Y, 0, 1), view * effect);
            Near(cam.CanvasToView(p), new Vector2(clip.X / clip.W, clip.Y / clip.W), 1e-4f);
            // XNA clips depth outside 0 to 1. Staying clear of both ends keeps the canvas from
            // being cut by the near or far plane.
            Assert.InRange(clip.Z / clip.W, 0.01f, 0.99f);
        }
    }
}
