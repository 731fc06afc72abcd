using FontStashSharp;
using Pelmor.Desktop.Hosting;

namespace Pelmor.Desktop.Text;

/// <summary>
/// The game's faces, rasterised on demand at whole pixel sizes so text is drawn one texel per
/// pixel and stays crisp at any window size: regular and bold for reading, and a display face for
/// headings, scores and the clock.
/// </summary>
public sealed class FontSet : IDisposable
{
    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly FontSystem _display;

    private FontSet(FontSystem regular, FontSystem bold, FontSystem display)
    {
        _regular = regular;
        _bold = bold;
        _display = display;
    }

    public static FontSet Load() => Load(FontLocator.Find(FontLocator.RegularFile), FontLocator.Find(FontLocator.BoldFile),
        FontLocator.Find(FontLocator.DisplayFile));

    public static FontSet Load(string regularPath, string boldPath, string displayPath) =>
        new(LoadSystem(regularPath), LoadSystem(boldPath), LoadSystem(displayPath));

    /// <summary>
    /// Side of a face's glyph pages; a full page gets a new one. Each face's first page is made
    /// and cleared during the first frame: at 1024 that took about 3 ms a face with the software
    /// rasteriser, at 512 under 1 ms, and the main screen's glyphs fill a tenth of one page.
    /// </summary>
    public const int GlyphPageSide = 512;

    /// <summary>Letters of the game's languages beyond ASCII; a face without them is no use.</summary>
    public const string RequiredLetters = "ğüşıöçİĞÜŞÖÇ";

    private static FontSystem LoadSystem(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException("cannot read the font " + path + " (" + e.Message + ")", e);
        }
        if (TrueTypeCheck.Problem(bytes) is string problem)
            throw new StartupException("the font " + path + " cannot be used: " + problem);
        var missing = MissingLetters(bytes, path);
        if (missing.Length > 0) throw new StartupException("the font " + path + " has no glyphs for " + missing);
        var system = new FontSystem(new FontSystemSettings { TextureWidth = GlyphPageSide, TextureHeight = GlyphPageSide });
        system.AddFont(bytes);
        return system;
    }

    /// <summary>The letters of <see cref="RequiredLetters"/> the font cannot draw.</summary>
    public static string MissingLetters(byte[] fontBytes, string path)
    {
        FontStashSharp.Interfaces.IFontSource source;
        try
        {
            var loader = FontSystemDefaults.FontLoader ?? new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new());
            source = loader.Load(fontBytes);
        }
        catch (Exception e)
        {
            throw new StartupException("the font " + path + " cannot be read as TrueType (" + e.Message + ")", e);
        }
        var missing = "";
        foreach (var letter in RequiredLetters)
            if (source.GetGlyphId(letter) is not > 0) missing += letter;
        (source as IDisposable)?.Dispose();
        return missing;
    }

    /// <summary>
    /// Font sizes in pixels are held to steps (1 px up to 48, then 2, then 4) so a text that is
    /// being scaled by a tween does not rasterise every size in between.
    /// </summary>
    public static int QuantizePixelSize(float pixels)
    {
        if (!(pixels > 1)) return 1;
        if (pixels <= 48) return (int)MathF.Round(pixels, MidpointRounding.AwayFromZero);
        if (pixels <= 96) return (int)MathF.Round(pixels / 2, MidpointRounding.AwayFromZero) * 2;
        return Math.Min(1024, (int)MathF.Round(pixels / 4, MidpointRounding.AwayFromZero) * 4);
    }

    public DynamicSpriteFont Get(bool bold, int pixelSize) => (bold ? _bold : _regular).GetFont(pixelSize);

    public DynamicSpriteFont Get(Pelmor.Platform.UI.Text text, int pixelSize) =>
        (text.Display ? _display : text.Bold ? _bold : _regular).GetFont(pixelSize);

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
        _display.Dispose();
    }
}
