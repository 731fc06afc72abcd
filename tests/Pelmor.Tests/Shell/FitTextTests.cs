/*
 * Checks the font size FitText picks for a box, using an approximate measurer so that the numbers
 * do not depend on real fonts.
 */
using System.Numerics;
using Pelmor.Game.Shell;
using Pelmor.Platform.Device;

namespace Pelmor.Tests.Shell;

public sealed class FitTextTests
{
    // The approximate measurer: every letter 0.55 of the size wide, a line 1.2 of it high.
    private static readonly ITextMeasurer Measurer = new ApproximateTextMeasurer();

    /// <summary>
    /// Fifteen letters at 36 are 15 × 0.55 × 36 = 297 wide and fit in 300; at 37 they would not.
    /// </summary>
    [Theory]
    [InlineData("Cups", 600, 100, 64, false, 64)]
    [InlineData("Çevrim İçi Oyna", 300, 100, 64, false, 36)]
    [InlineData("Takımı Düzenle", 300, 100, 64, false, 36)]
    [InlineData("Pas daha yoldayken başka bir takım arkadaşına dokun", 400, 200, 48, true, 39)]
    [InlineData("Supercalifragilistic", 100, 400, 48, true, 22)]
    public void ATextShrinksUntilItFitsItsBox(string text, float width, float height, float max, bool wrap, float expected)
    {
        var size = FitText.FitSize(text, new Vector2(width, height), max, 22, wrap, bold: false, Measurer);

        Assert.Equal(expected, size);
        // At the minimum of 22 the text may still overflow: twenty letters need 242 of the 100
        // given. The width check therefore skips that size.
        if (!wrap && size > 22) Assert.True(Measurer.Measure(text, size).X <= width);
    }

    [Fact]
    public void BoldTextIsGivenRoomForItsWiderLetters()
    {
        var regular = FitText.FitSize("Find Another Rival", new Vector2(500, 100), 64, 22, false, bold: false, Measurer);
        var bold = FitText.FitSize("Find Another Rival", new Vector2(500, 100), 64, 22, false, bold: true, Measurer);
        Assert.True(bold < regular);
    }
}
