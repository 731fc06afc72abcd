/*
 * Pins down the game's extension helpers by their exact results: number abbreviation, name
 * shortening, Unix time, shuffling, deep cloning, password and e-mail checks, and the layout
 * snapshot of a scene node. Each test calls the helper straight on a value it has built, with no
 * host or game started. The one piece of ambient state touched is the current culture, which the
 * digit test swaps and puts back. Boundary cases sit in inline data rows, so a moved threshold
 * shows up as a single failing row.
 */
using System.Globalization;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Services;

namespace Pelmor.Tests.Services;

public class ExtensionMethodsTests
{
    /// <summary>
    /// 12345 is 12.345 thousand and keeps two decimals, with the tie going up to 12.35K; 123456 is
    /// 123.456 thousand and keeps one, 123.5K. Trailing zeros are dropped, a minus sign is lost,
    /// 99.9 is cut to 99 and not rounded, and text that is no number comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1234", "en-US", "1,234")]
    [InlineData("1234", "tr-TR", "1.234")]
    [InlineData("9999", "en-US", "9,999")]      // below ten thousand: whole, grouped
    [InlineData("10000", "en-US", "10K")]       // from ten thousand: thousands with two decimals
    [InlineData("15000", "en-US", "15K")]
    [InlineData("123456", "en-US", "123.5K")]   // from a hundred thousand: one decimal
    [InlineData("1234567", "en-US", "1.23M")]   // from a million: millions with two decimals
    [InlineData("234567890", "en-US", "234.6M")] // from a hundred million: one decimal
    [InlineData("12345", "en-US", "12.35K")]
    [InlineData("250000", "en-US", "250K")]
    [InlineData("1500000", "en-US", "1.5M")]
    [InlineData("1500000", "tr-TR", "1,5M")]
    [InlineData("123456789", "en-US", "123.5M")]
    [InlineData("-42", "en-US", "42")]
    [InlineData("99.9", "en-US", "99")]
    [InlineData("many", "en-US", "many")]
    public void FanCountsAreAbbreviatedInTheCurrentCulture(string digit, string culture, string expected)
    {
        // Restored in the finally block, because a failed assert would otherwise leave the row's
        // culture set for code that runs later in the same context.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(expected, digit.ToFormatedDigit());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Each word after the first turns into a space, its initial, a dot and another space. "Ada
    /// King Lovelace" is therefore "Ada" + " K. " + " L. ", which explains the double space inside
    /// and the one at the end.
    /// </summary>
    [Theory]
    [InlineData("Cher", "Cher")]
    [InlineData("Ada Lovelace", "Ada L. ")]
    [InlineData("Ada  Lovelace", "Ada L. ")]
    [InlineData("Ada King Lovelace", "Ada K.  L. ")]
    public void APersonsNameIsShortenedToInitials(string name, string expected) => Assert.Equal(expected, name.ToShortPersonName());

    [Fact]
    public void TheUnixTimestampCountsTheClockReadingWithoutTimeZones()
    {
        // Neither the Local nor the Unspecified kind may shift the result by a UTC offset. In the
        // next case one day gives 86,400 and one second makes 86,401; the 900 milliseconds are
        // dropped, not rounded up.
        Assert.Equal(0d, new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local).ConvertToUnixTimestamp());
        Assert.Equal(86_401d, new DateTime(1970, 1, 2, 0, 0, 1, 900, DateTimeKind.Unspecified).ConvertToUnixTimestamp());
    }

    [Fact]
    public void ShufflingKeepsEveryItem()
    {
        // A single item is the edge case where there is nothing to swap. The checks compare
        // contents after sorting and don't ask for a changed order, since a random shuffle may
        // give back the order it started from.
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal(new[] { 7 }, one);
        var many = Enumerable.Range(0, 50).ToList();
        many.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), many.OrderBy(i => i));
        var dict = Enumerable.Range(0, 10).ToDictionary(i => i, i => i * i);
        // Unlike the list version, the result is taken from the return value. Sorting both sides
        // by key compares whole entries, so a key that lost its own square would fail.
        var shuffled = dict.Shuffle();
        Assert.Equal(dict.OrderBy(e => e.Key), shuffled.OrderBy(e => e.Key));
    }

    [Fact]
    public void ADeepCloneSharesNothingWithItsSource()
    {
        var settings = new AISettings { seingGoalMult = 0.25f, safeAroundMult = 0.4f, goalDistMult = 0.35f, level = AILevelEnum.HARD };
        var copy = settings.DeepClone();
        Assert.NotSame(settings, copy);
        Assert.Equal((0.25f, 0.4f, 0.35f, AILevelEnum.HARD), (copy.seingGoalMult, copy.safeAroundMult, copy.goalDistMult, copy.level));
        var team = new TeamInfoData { teamName = "Ankara", speed = PlayerSpeed.playerSpeedHard, fans = 1400 };
        var teamCopy = team.DeepClone();
        // Had DeepClone returned the same object, this write would also rename the source team to
        // Izmir.
        teamCopy.teamName = "Izmir";
        Assert.Equal("Ankara", team.teamName);
        Assert.Equal((PlayerSpeed.playerSpeedHard, 1400), (teamCopy.speed, teamCopy.fans));
    }

    /// <summary>
    /// Each rejected row breaks one rule: no capital, only five characters, no lower-case letter,
    /// no digit.
    /// </summary>
    [Theory]
    [InlineData("Abcde1", true)]
    [InlineData("abcde1", false)]
    [InlineData("Abcd1", false)]
    [InlineData("ABCDE1", false)]
    [InlineData("Abcdef", false)]
    public void APasswordNeedsSixCharactersOfThreeKinds(string password, bool valid) => Assert.Equal(valid, password.isValidPassword());

    /// <summary>
    /// The rejected rows have, in turn, a doubled dot before the @, a domain without a dot, a
    /// domain label that starts with a hyphen, and nothing before the @.
    /// </summary>
    [Theory]
    [InlineData("ada@example.com", true)]
    [InlineData("Ada.Lovelace+x@mail.example.co", true)]
    [InlineData("ada..l@example.com", false)]
    [InlineData("ada@example", false)]
    [InlineData("ada@-example.com", false)]
    [InlineData("@example.com", false)]
    public void EMailAddressesAreChecked(string address, bool valid) => Assert.Equal(valid, address.IsValidEMail());

    [Fact]
    public void ALayoutSnapshotPutsANodeBackWhereItWas()
    {
        var scene = new Pelmor.Platform.Scene.Scene();
        var node = scene.CreateNode("Panel");
        node.LocalPosition = new System.Numerics.Vector2(120, -40);
        node.Rotation = 30f;
        node.LocalScale = new System.Numerics.Vector2(2, 0.5f);
        node.Size = new System.Numerics.Vector2(300, 90);
        // Taken before the four properties are overwritten. Each of them then gets a different
        // value, so a property that the restore forgets fails its own assert.
        var saved = node.getTransformData();
        node.LocalPosition = default;
        node.Rotation = 0;
        node.LocalScale = System.Numerics.Vector2.One;
        node.Size = default;
        node.setTransformData(saved);
        Assert.Equal(new System.Numerics.Vector2(120, -40), node.LocalPosition);
        // Compared to three decimals, which leaves room for float rounding in the angle; the
        // vectors must match exactly.
        Assert.Equal(30f, node.Rotation, 3);
        Assert.Equal(new System.Numerics.Vector2(2, 0.5f), node.LocalScale);
        Assert.Equal(new System.Numerics.Vector2(300, 90), node.Size);
    }
}
