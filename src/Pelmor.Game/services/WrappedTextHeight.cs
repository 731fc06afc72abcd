using Pelmor.Platform.Device;

namespace Pelmor.Game.Services;

/// <summary>
/// How tall a wrapped text stands, so a scroll view knows its extent. Lines break at line breaks
/// and between words, a too-long word between letters. The host may rasterise at a slightly
/// different size than it measures, so the estimate wraps a little early and adds a spare line:
/// too tall leaves a gap below the last line, too short would hide it.
/// </summary>
public static class WrappedTextHeight
{
    private const float WidthSafety = 0.94f;

    public static float Measure(ITextMeasurer measurer, string text, float fontSize, float width, int spareLines = 1)
    {
        var lineHeight = measurer.Measure("Ag", fontSize).Y;
        return (LineCount(measurer, text, fontSize, width * WidthSafety) + spareLines) * lineHeight;
    }

    public static int LineCount(ITextMeasurer measurer, string text, float fontSize, float width)
    {
        var count = 0;
        foreach (var line in text.Split('\n')) count += WrappedLines(measurer, line, fontSize, width);
        return count;
    }

    private static int WrappedLines(ITextMeasurer m, string line, float fontSize, float width)
    {
        if (width <= 0 || line.Length == 0 || Width(m, line, fontSize) <= width) return 1;
        var lines = 0;
        var current = "";
        foreach (var word in line.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (Width(m, candidate, fontSize) <= width)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0) lines++;
            current = word;
            while (current.Length > 1 && Width(m, current, fontSize) > width)
            {
                current = current[LongestFittingPrefix(m, current, fontSize, width)..];
                lines++;
            }
        }
        return lines + 1;
    }

    private static int LongestFittingPrefix(ITextMeasurer m, string word, float fontSize, float width)
    {
        var lo = 1;
        var hi = word.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Width(m, word[..mid], fontSize) <= width) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private static float Width(ITextMeasurer m, string s, float fontSize) => m.Measure(s, fontSize).X;
}
