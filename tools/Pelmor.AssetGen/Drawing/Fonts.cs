using SkiaSharp;

namespace Pelmor.AssetGen.Drawing;

/// <summary>
/// The game's face is DejaVu Sans (the same family the window host renders text with); its bold cut
/// shapes the word mark and labels the contact sheet.
/// </summary>
public static class Fonts
{
    private static readonly Lazy<SKTypeface> BoldFace = new(() =>
        SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright)
        ?? SKTypeface.Default);

    public static SKTypeface Bold => BoldFace.Value;
}
