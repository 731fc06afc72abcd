using FontStashSharp;
using Pelmor.Desktop.Hosting;

namespace Pelmor.Desktop.Text;

/// <summary>
/// The game's two faces, regular and bold, rasterised on demand at whole pixel sizes so text is
/// drawn one texel per pixel and stays crisp at any window size.
/// </summary>
public sealed class FontSet : IDisposable
{
    private readonly FontSystem _regular;
    private readonly FontSystem _bold;

    private FontSet(FontSystem regular, FontSystem bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public static FontSet Load() => Load(FontLocator.Find(FontLocator.RegularFile), FontLocator.Find(FontLocator.BoldFile));

    public static FontSet Load(string regularPath, string boldPath) =>
        new(LoadSystem(regularPath), LoadSystem(boldPath));

    private static FontSystem LoadSystem(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException("cannot read the font " + path + " (" + e.Message + ")", e);
        }
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
        try { system.AddFont(bytes); }
        catch (Exception e)
        {
            system.Dispose();
            throw new StartupException("the font " + path + " cannot be read as TrueType (" + e.Message + ")", e);
        }
        return system;
    }

    /// <summary>
    /// Font sizes in pixels are held to steps (1 px up to 48, then 2, then 4) so a text that is
    /// being scaled by a tween does not rasterise every size in between.
    /// </summary>
    public static int QuantizePixelSize(float pixels)
    {
        if (!(pixels > 1)) return 1;
        if (pixels <= 48) return (int)MathF.Round(pixels);
        if (pixels <= 96) return (int)MathF.Round(pixels / 2) * 2;
        return Math.Min(1024, (int)MathF.Round(pixels / 4) * 4);
    }

    public DynamicSpriteFont Get(bool bold, int pixelSize) => (bold ? _bold : _regular).GetFont(pixelSize);

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}
