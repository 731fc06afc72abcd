using System.Numerics;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Fits the 1080 × 1920 portrait canvas (y up) into a window of any size (y down), keeping its
/// aspect: the canvas is scaled as large as fits, centred, with bars on the sides or above and below.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Window pixels per layout unit.</summary>
    public float Scale => Width / CanvasWidth;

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
    public Vector2 WindowToCanvas(float x, float y) =>
        new((x - X) * CanvasWidth / Width, CanvasHeight - (y - Y) * CanvasHeight / Height);

    /// <summary>Window pixel → canvas layout units, held to the canvas edges (a finger cannot leave the screen).</summary>
    public Vector2 WindowToCanvasClamped(float x, float y)
    {
        var p = WindowToCanvas(x, y);
        return new Vector2(Math.Clamp(p.X, 0, CanvasWidth), Math.Clamp(p.Y, 0, CanvasHeight));
    }

    /// <summary>Canvas layout units → window pixel.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(X + canvas.X * Width / CanvasWidth, Y + (CanvasHeight - canvas.Y) * Height / CanvasHeight);
}
