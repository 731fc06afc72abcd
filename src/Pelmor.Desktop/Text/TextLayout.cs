using System.Numerics;
using Pelmor.Platform.UI;

namespace Pelmor.Desktop.Text;

/// <summary>
/// Breaks a text into lines and places them in a box. Works in "text space": pixels of the font,
/// x to the right, y downwards from the top left of the box.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Splits at line breaks and, when <paramref name="maxWidth"/> is positive, wraps between words;
    /// a word wider than the box is cut between letters.
    /// </summary>
    public static void BreakLines(string text, float maxWidth, Func<string, float> measure, List<string> into)
    {
        into.Clear();
        foreach (var rawLine in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measure(rawLine) <= maxWidth)
            {
                into.Add(rawLine);
                continue;
            }
            var current = "";
            foreach (var word in rawLine.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0) into.Add(current);
                current = word;
                // A word that alone is too wide is cut between letters.
                while (current.Length > 1 && measure(current) > maxWidth)
                {
                    var cut = LongestFittingPrefix(current, maxWidth, measure);
                    into.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            into.Add(current);
        }
    }

    private static int LongestFittingPrefix(string word, float maxWidth, Func<string, float> measure)
    {
        var lo = 1;
        var hi = word.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measure(word[..mid]) <= maxWidth) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Top left of a line of the given width inside a box of <paramref name="boxSize"/>.</summary>
    public static Vector2 LineOrigin(TextAlign align, Vector2 boxSize, float lineWidth, int lineIndex, int lineCount, float lineHeight)
    {
        var x = Horizontal(align) switch
        {
            0 => 0f,
            1 => (boxSize.X - lineWidth) / 2,
            _ => boxSize.X - lineWidth,
        };
        var total = lineCount * lineHeight;
        var y = Vertical(align) switch
        {
            0 => 0f,
            1 => (boxSize.Y - total) / 2,
            _ => boxSize.Y - total,
        };
        return new Vector2(x, y + lineIndex * lineHeight);
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Horizontal(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 1,
        _ => 2,
    };

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    private static int Vertical(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 1,
        _ => 2,
    };
}
