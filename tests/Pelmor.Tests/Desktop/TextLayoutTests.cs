/*
 * Checks line breaking and line placement without a real font. Break passes Measure to
 * TextLayout.BreakLines as the width function, so expected breaks follow from counting letters.
 * LineOrigin is tested separately with plain numbers.
 */
using System.Numerics;
using Pelmor.Desktop.Text;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Desktop;

public class TextLayoutTests
{
    // Every letter 10 px wide.
    private static float Measure(string s) => s.Length * 10;

    private static List<string> Break(string text, float width)
    {
        var lines = new List<string>();
        TextLayout.BreakLines(text, width, Measure, lines);
        return lines;
    }

    /// <summary>
    /// At width 80, "bir iki" takes 70 and adding " üç" would make 100, so the line ends there.
    /// Width 0 turns wrapping off but keeps the explicit breaks, and "\r\n" counts as one break.
    /// </summary>
    [Theory]
    [InlineData("kısa", 100, new[] { "kısa" })]
    [InlineData("bir iki üç dört", 80, new[] { "bir iki", "üç dört" })]
    [InlineData("bir iki üç dört", 0, new[] { "bir iki üç dört" })]
    [InlineData("satır\nsatır", 0, new[] { "satır", "satır" })]
    [InlineData("a\r\n\nb", 100, new[] { "a", "", "b" })]
    [InlineData("çokuzunbirkelime", 50, new[] { "çokuz", "unbir", "kelim", "e" })]
    [InlineData("ab çokuzunkelime", 50, new[] { "ab", "çokuz", "unkel", "ime" })]
    public void LinesBreakBetweenWordsAndLongWordsBetweenLetters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Break(text, width));
    }

    [Fact]
    public void NoWrappedLineIsWiderThanTheBoxUnlessItIsOneLetter()
    {
        var lines = Break("Şu uzun metin kutunun genişliğinde satırlara bölünmeli", 70);
        Assert.All(lines, l => Assert.True(Measure(l) <= 70 || l.Length == 1, l));
        // Spaces are removed from both sides because a break may swallow one; what remains proves
        // that no letter was lost or repeated.
        Assert.Equal("Şu uzun metin kutunun genişliğinde satırlara bölünmeli".Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    /// <summary>
    /// Centre gives x = (100 - 40) / 2 = 30 and y = (100 - 2 × 20) / 2 = 30. The second line must
    /// start 20 further down, so y grows downwards here.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0, 0)]
    [InlineData(TextAlign.Top, 30, 0)]
    [InlineData(TextAlign.TopRight, 60, 0)]
    [InlineData(TextAlign.Center, 30, 30)]
    [InlineData(TextAlign.BottomRight, 60, 60)]
    [InlineData(TextAlign.Left, 0, 30)]
    public void LinesSitInTheBoxByTheirAlignment(TextAlign align, float x, float y)
    {
        // A 100 × 100 box, two lines of 20 px, the first 40 px wide.
        Assert.Equal(new Vector2(x, y), TextLayout.LineOrigin(align, new Vector2(100, 100), 40, 0, 2, 20));
        Assert.Equal(new Vector2(x, y + 20), TextLayout.LineOrigin(align, new Vector2(100, 100), 40, 1, 2, 20));
    }
}
