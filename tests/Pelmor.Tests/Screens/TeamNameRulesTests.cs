/*
 * Covers TeamNameRules.accept, which turns typed text into a usable team name. Characters that do
 * not belong in a printed line are dropped and the rest is cut to MaxLength; if nothing but blanks
 * remains, the stored name is used, and then the fallback. One table of cases feeds a single test,
 * which also checks the rules common to all results.
 */
using Pelmor.Game.Shell;

namespace Pelmor.Tests.Screens;

public sealed class TeamNameRulesTests
{
    private const string Stored = "Lions";

    /// <summary>
    /// Columns are the label, the typed text, the stored name and the expected result. In the pair
    /// case, MaxLength - 1 letters plus a two-char symbol come to MaxLength + 1, so the symbol goes
    /// entirely and MaxLength - 1 letters stay.
    /// </summary>
    public static TheoryData<string, string?, string, string> Names => new()
    {
        { "typed name", "Tigers", Stored, "Tigers" },
        { "Turkish letters and inner blanks", "Işıklı Gençler  SK", Stored, "Işıklı Gençler  SK" },
        { "blanks around are kept as typed", " Tigers ", Stored, " Tigers " },
        { "empty keeps the stored name", "", Stored, Stored },
        { "blanks only keep the stored name", "   ", Stored, Stored },
        { "line breaks and tabs are dropped", "Ti\ngers\t\r", Stored, "Tigers" },
        { "other control characters are dropped", "Ti\u0000g\u0007e\u001Brs\u007F\u0085", Stored, "Tigers" },
        { "direction overrides and zero-width marks are dropped", "\u202ETigers\u200B\u2066", Stored, "Tigers" },
        { "only control characters keep the stored name", "\n\t\u202E", Stored, Stored },
        { "a broken surrogate half is dropped", "Ti\uD83Dgers\uDC00", Stored, "Tigers" },
        { "too long is cut at the limit", new string('x', 40), Stored, new string('x', TeamNameRules.MaxLength) },
        { "a pair that would cross the limit is left out whole", new string('x', TeamNameRules.MaxLength - 1) + "\U0001F3C6", Stored, new string('x', TeamNameRules.MaxLength - 1) },
        { "a stored name that is itself bad falls back", "", "\n", "Guest Team" },
        { "null typed keeps the stored name", null, Stored, Stored },
    };

    [Theory]
    // Enumerated at run time: discovery would mangle the lone surrogate halves.
    [MemberData(nameof(Names), DisableDiscoveryEnumeration = true)]
    public void AcceptedNameIsOnePrintableLineWithinTheLimit(string because, string? typed, string current, string expected)
    {
        var name = TeamNameRules.accept(typed, current, "Guest Team");

        // Assert.True is used instead of Assert.Equal so that a failure names the case.
        Assert.True(expected == name, because + ": got \"" + name + "\"");
        Assert.InRange(name.Length, 1, TeamNameRules.MaxLength);
        Assert.DoesNotContain(name, char.IsControl);
    }
}
