using SkiaSharp;

namespace Pelmor.AssetGen.Drawing;

/// <summary>
/// The game's face is DejaVu Sans (the same family the window host renders text with); the bold cut
/// shapes the word mark and the few numerals drawn into pictures.
/// </summary>
public static class Fonts
{
    private static readonly Lazy<SKTypeface> BoldFace = new(() =>
        SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright)
        ?? SKTypeface.Default);

    private static readonly Lazy<SKTypeface> CondensedFace = new(() =>
        SKTypeface.FromFamilyName("DejaVu Sans Condensed", SKFontStyleWeight.Bold, SKFontStyleWidth.Condensed, SKFontStyleSlant.Upright)
        ?? BoldFace.Value);

    public static SKTypeface Bold => BoldFace.Value;
    public static SKTypeface Condensed => CondensedFace.Value;

    /// <summary>Text as an outline path centred on (cx, baseline y).</summary>
    public static SKPath TextPath(string text, SKTypeface face, float size, float cx, float baseline)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        path.Transform(SKMatrix.CreateTranslation(cx - (b.Left + b.Width / 2), baseline));
        return path;
    }

    /// <summary>Text as an outline path whose ink box is centred on (cx, cy).</summary>
    public static SKPath TextPathCentred(string text, SKTypeface face, float size, float cx, float cy)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }
}
