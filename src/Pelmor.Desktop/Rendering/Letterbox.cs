using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Fits the 1080 × 1920 portrait canvas (y up) into a window of any size (y down), keeping its
/// aspect: the canvas is scaled as large as fits, centred, with bars on the sides or above and below.
/// That rectangle is the viewport of the scene's camera: where the game adjusts the camera's
/// projection, the mappings below go through it, so drawing and touches agree.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>The scene's main camera, if the game has one; null maps the canvas straight into the viewport.</summary>
    public Camera? Camera { get; init; }

    /// <summary>Window pixels per layout unit (the geometric mean of both axes under an adjusted camera).</summary>
    public float Scale => Camera == null ? Width / CanvasWidth : Width / CanvasWidth * MathF.Sqrt(Camera.AreaScale);

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = Math.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        // Whole pixels, so the canvas edge never bleeds half a pixel into a bar.
        var w = Math.Clamp((int)MathF.Round(CanvasWidth * scale), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(CanvasHeight * scale), 1, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>True if a window pixel lies on the canvas (not on a bar, not outside the window).</summary>
    public bool ContainsWindowPoint(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    /// <summary>Window pixel → canvas layout units (not clamped).</summary>
    public Vector2 WindowToCanvas(float x, float y)
    {
        if (Camera != null && Camera.TryViewToCanvas(WindowToView(x, y), out var canvas)) return canvas;
        return new Vector2((x - X) * CanvasWidth / Width, CanvasHeight - (y - Y) * CanvasHeight / Height);
    }

    /// <summary>Window pixel → canvas layout units, held to the canvas edges (a finger cannot leave the screen).</summary>
    public Vector2 WindowToCanvasClamped(float x, float y)
    {
        var p = WindowToCanvas(x, y);
        return new Vector2(Math.Clamp(p.X, 0, CanvasWidth), Math.Clamp(p.Y, 0, CanvasHeight));
    }

    /// <summary>Canvas layout units → window pixel.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        Camera == null
            ? new Vector2(X + canvas.X * Width / CanvasWidth, Y + (CanvasHeight - canvas.Y) * Height / CanvasHeight)
            : ViewToWindow(Camera.CanvasToView(canvas));

    /// <summary>Normalised viewport coordinates (−1…1, y up) → window pixel.</summary>
    public Vector2 ViewToWindow(Vector2 view) => new(X + (view.X + 1) / 2 * Width, Y + (1 - view.Y) / 2 * Height);

    /// <summary>Window pixel → normalised viewport coordinates.</summary>
    public Vector2 WindowToView(float x, float y) => new((x - X) / Width * 2 - 1, 1 - (y - Y) / Height * 2);
}
