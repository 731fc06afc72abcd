using System.Globalization;
using System.Numerics;

namespace Pelmor.Platform.Device;

/// <summary>Facts about the machine, for reports and the debug console.</summary>
public sealed record DeviceFacts(
    string Model, string Name, string Type, string UniqueId, string OperatingSystem,
    int ScreenWidth, int ScreenHeight, long MemoryMb, string Graphics, string Processor, int ProcessorCount)
{
    /// <summary>What the window's graphics driver says of itself; null where nothing is drawn.</summary>
    public GraphicsFacts? GraphicsDetails { get; init; }
}

/// <summary>
/// The graphics facts testers ask about. Null or empty means the driver does not say; the
/// booleans are what our renderer uses, not what the card could do.
/// </summary>
public sealed record GraphicsFacts(
    string Type, string Vendor, string Version, long? MemoryMb, bool MultiThreaded, int? ShaderLevel,
    int MaxTextureSize, string NpotSupport, bool ImageEffects, bool Instancing, bool Shadows);

/// <summary>What the host does for the game outside the scene.</summary>
public interface IDeviceServices
{
    DeviceFacts Facts { get; }
    /// <summary>The system language's English name ("English", "Turkish").</summary>
    string SystemLanguage { get; }
    /// <summary>Opens a web or mail address in the user's programs; false if nothing could.</summary>
    bool OpenUrl(string url);
    /// <summary>Captures the next drawn frame as PNG bytes (null where nothing is drawn).</summary>
    void CaptureScreen(Action<byte[]?> done);
    /// <summary>Puts text on the clipboard; false where there is none.</summary>
    bool SetClipboard(string text);
    /// <summary>Ends the program after the current frame.</summary>
    void Quit();
}

/// <summary>Measures text as the host draws it (caret placement, layout).</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Measures with an average glyph width; good enough where nothing is drawn.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}

/// <summary>The device of the headless host: no screen, no programs to open.</summary>
public sealed class HeadlessDevice : IDeviceServices
{
    public HeadlessDevice(string? systemLanguage = null)
    {
        SystemLanguage = systemLanguage ?? SystemLanguageName(CultureInfo.CurrentUICulture);
    }

    public DeviceFacts Facts { get; } = new(
        "headless", Environment.MachineName, "Desktop", "headless-" + Environment.MachineName, Environment.OSVersion.ToString(),
        1080, 1920, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), "none", "unknown", Environment.ProcessorCount);

    public string SystemLanguage { get; set; }
    public List<string> OpenedUrls { get; } = new();
    public string? Clipboard { get; private set; }
    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
    public void CaptureScreen(Action<byte[]?> done) => done(null);
    public bool SetClipboard(string text) { Clipboard = text; return true; }
    public void Quit() => QuitRequested = true;

    /// <summary>"tr-TR" → "Turkish"; anything unnamed → "English".</summary>
    public static string SystemLanguageName(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture) c = c.Parent;
        var name = c.EnglishName;
        return string.IsNullOrEmpty(name) || c == CultureInfo.InvariantCulture ? "English" : name.Split(' ')[0];
    }
}
