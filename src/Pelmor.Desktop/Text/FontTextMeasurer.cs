/*
 * Measures each line of a text with the regular face at a whole pixel size, then scales the widest
 * line and the summed line heights back to the size asked for.
 */
using Pelmor.Platform.Device;

namespace Pelmor.Desktop.Text;

/// <summary>Measures text in layout units with the same font the window draws it with.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontSet _fonts;

    public FontTextMeasurer(FontSet fonts) { _fonts = fonts; }

    public System.Numerics.Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new System.Numerics.Vector2(0, Math.Max(0, fontSize) * 1.2f);
        var size = FontSet.QuantizePixelSize(fontSize);
        var font = _fonts.Get(false, size);
        // Undoes the rounding of the size: 50.6 is measured at 50, then multiplied by 1.012.
        var scale = fontSize / size;
        var lines = text.Split('\n');
        var width = 0f;
        foreach (var line in lines) width = Math.Max(width, font.MeasureString(line).X);
        return new System.Numerics.Vector2(width * scale, lines.Length * font.LineHeight * scale);
    }
}
