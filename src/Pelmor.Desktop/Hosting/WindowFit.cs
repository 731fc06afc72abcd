namespace Pelmor.Desktop.Hosting;

/// <summary>
/// The window size asked for, shrunk to fit the screen with the same shape. A window larger than
/// the screen opens partly off it, with the buttons at the bottom of the portrait canvas out of
/// reach. Room is left for a title bar and a panel.
/// </summary>
public static class WindowFit
{
    /// <summary>Pixels kept free below the window for the title bar and a task bar.</summary>
    public const int DecorationRoom = 80;

    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (width, height);
        var roomHeight = Math.Max(screenHeight - DecorationRoom, screenHeight / 2);
        if (width <= screenWidth && height <= roomHeight) return (width, height);
        var scale = Math.Min((double)screenWidth / width, (double)roomHeight / height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }
}
