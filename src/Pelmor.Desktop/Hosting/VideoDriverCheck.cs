namespace Pelmor.Desktop.Hosting;

/// <summary>
/// Whether the window really is on a screen. When DISPLAY names no X server, SDL quietly falls
/// back to a driver that draws nowhere, and the game would run unseen for ever.
/// </summary>
public static class VideoDriverCheck
{
    private static readonly string[] Invisible = ["offscreen", "dummy", "evdev"];

    /// <summary>
    /// The one-line reason the window cannot be seen, or null when it can (or when someone asked
    /// SDL for an invisible driver on purpose through SDL_VIDEODRIVER).
    /// </summary>
    public static string? Problem(string? driver, string? requestedDriver, string? display)
    {
        if (!string.IsNullOrEmpty(requestedDriver)) return null;
        if (driver != null && !Invisible.Contains(driver, StringComparer.OrdinalIgnoreCase)) return null;
        var where = string.IsNullOrEmpty(display) ? "no display is set" : "DISPLAY=" + display + " names no X server that answers";
        return "no window could be opened: " + where + " (SDL video driver: " + (driver ?? "none") + ")";
    }
}
