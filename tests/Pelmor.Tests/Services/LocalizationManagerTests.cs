/*
 * Checks how the localization manager chooses a language, loads its table, sets the culture and
 * turns keys into texts. Fixture tables have to be put in place with UseTables before the language
 * list is installed, because installing the list loads its first entry at once. Tests that expect
 * a text for RESUME without a fixture read the game's own tables. The manager and the culture it
 * sets are shared state, so the class sits in its own collection and builds on a common test
 * scope.
 */
using System.Globalization;
using Pelmor.Game.Services;
using Pelmor.Platform.Device;
using Pelmor.Platform.Logging;

namespace Pelmor.Tests.Services;

[Collection(LocalizationCollection.Name)]
public sealed class LocalizationManagerTests : LocalizationTestScope
{
    /// <summary>
    /// HELLO differs between the two tables, so its text tells which one is loaded, while SCORE is
    /// the same in both and serves the placeholder tests.
    /// </summary>
    private const string English = """{ "RIVAL_LEFT": "Your rival left.", "SCORE": "{0} - {1}", "HELLO": "Hello" }""";
    private const string Turkish = """{ "RIVAL_LEFT": "Rakibin ayrıldı.", "SCORE": "{0} - {1}", "HELLO": "Merhaba" }""";

    private static LocalizationManager ManagerWithFixtureTables()
    {
        // Has to come before setLocalizationList, which reads the English table straight away.
        UseTables((Languages.EnglishPath, English), (Languages.TurkishPath, Turkish));
        var manager = LocalizationManager.instance;
        manager.setLocalizationList(Languages.All());
        return manager;
    }

    /// <summary>
    /// A saved choice beats the device language, and an empty one means that the player hasn't
    /// chosen. German has no entry and falls back to the first, English. A British device also ends
    /// up with en-US, since the culture comes from the list entry and not from the device.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "", "English", "en-US", "Resume")]
    [InlineData("tr-TR", "", "Türkçe", "tr-TR", "Devam et")]
    [InlineData("en-GB", "", "English", "en-US", "Resume")]
    [InlineData("de-DE", "Turkish", "Türkçe", "tr-TR", "Devam et")]
    [InlineData("tr-TR", "English", "English", "en-US", "Resume")]
    public void StartsInDeviceLanguageUntilThePlayerChoseOne(string deviceCulture, string savedSysLang, string title, string culture, string resume)
    {
        // Goes through the device's own naming, so the test uses the language name the headless
        // device would give for that culture.
        var deviceLang = HeadlessDevice.SystemLanguageName(new CultureInfo(deviceCulture));
        var manager = LocalizationManager.instance;
        manager.setLocalizationList(Languages.All());

        manager.changeLocalAtStart(savedSysLang, deviceLang);

        Assert.Equal(title, manager.currentLocal!.title);
        Assert.Equal(culture, CultureInfo.CurrentCulture.Name);
        Assert.Equal(culture, CultureInfo.CurrentUICulture.Name);
        Assert.Equal(resume, "RESUME".Translate());
    }

    [Fact]
    public void InstallingTheListLoadsTheFirstLanguageAtOnce()
    {
        UseTables((Languages.EnglishPath, English), (Languages.TurkishPath, Turkish));
        var manager = LocalizationManager.instance;
        var changes = 0;
        // Attached before the list is installed; afterwards the event of the first load would
        // already be gone.
        manager.onLocalChanged += () => changes++;

        manager.setLocalizationList(Languages.All());

        Assert.Same(manager, LocalizationManager.instance);
        Assert.Equal(2, manager.localizationList.Length);
        Assert.Equal("English", manager.currentLocal!.title);
        Assert.Equal("Hello", "HELLO".Translate());
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Titles and codes must match in full, including case: "türkçe" and "tr" switch nothing and
    /// raise no event. An unknown system language loads the first entry again, so the event is
    /// raised once even though English was already current.
    /// </summary>
    [Theory]
    [InlineData("title", "Türkçe", "Türkçe", 1)]
    [InlineData("title", "Deutsch", "English", 0)]
    [InlineData("title", "türkçe", "English", 0)]
    [InlineData("code", "tr-TR", "Türkçe", 1)]
    [InlineData("code", "tr", "English", 0)]
    [InlineData("system", "Turkish", "Türkçe", 1)]
    [InlineData("system", "German", "English", 1)]
    [InlineData("system", "", "English", 1)]
    public void SwitchersMatchExactlyAndOnlySystemLanguageFallsBack(string by, string value, string expectedTitle, int expectedChanges)
    {
        var manager = ManagerWithFixtureTables();
        // Counting starts after the list was installed, so the event of that first load isn't
        // included.
        var changes = 0;
        manager.onLocalChanged += () => changes++;

        switch (by)
        {
            case "title": manager.changeLocalByTitle(value); break;
            case "code": manager.changeLocalByCultureCode(value); break;
            default: manager.changeLocalBySystemLang(value); break;
        }

        Assert.Equal(expectedTitle, manager.currentLocal!.title);
        Assert.Equal(expectedChanges, changes);
    }

    [Fact]
    public void UnknownTitleOrCodeKeepsTheCurrentLanguageAndItsTable()
    {
        var manager = ManagerWithFixtureTables();
        // Moves away from English first. English is also the fallback entry, so starting from it
        // couldn't tell "kept" from "fell back".
        manager.changeLocalByCultureCode("tr-TR");

        manager.changeLocalByTitle("Deutsch");
        manager.changeLocalByCultureCode("de-DE");

        Assert.Equal("Türkçe", manager.currentLocal!.title);
        Assert.Equal("Merhaba", "HELLO".Translate());
    }

    [Fact]
    public void SystemLanguageLookupFallsBackToTheFirstEntryWithoutSwitching()
    {
        var manager = ManagerWithFixtureTables();
        // With Turkish current, an English result for "German" shows that the lookup falls back,
        // and the last assert that it doesn't switch.
        manager.changeLocalByCultureCode("tr-TR");

        Assert.Equal("English", manager.getLocalDataBySystemLang("German")!.title);
        Assert.Equal("Türkçe", manager.getLocalDataBySystemLang("Turkish")!.title);
        Assert.Equal("Türkçe", manager.currentLocal!.title);
    }

    /// <summary>
    /// An unknown key comes back as itself, with or without arguments. Spare arguments are ignored,
    /// but with too few the text is returned unformatted, so one argument for "{0} - {1}" gives
    /// "{0} - {1}".
    /// </summary>
    [Theory]
    [InlineData("RIVAL_LEFT", new string[0], "Your rival left.")]
    [InlineData("NOT_A_KEY", new string[0], "NOT_A_KEY")]
    [InlineData("NOT_A_KEY", new[] { "1" }, "NOT_A_KEY")]
    [InlineData("SCORE", new[] { "2", "1" }, "2 - 1")]
    [InlineData("SCORE", new string[0], "{0} - {1}")]
    [InlineData("SCORE", new[] { "2", "1", "spare" }, "2 - 1")]
    [InlineData("SCORE", new[] { "2" }, "{0} - {1}")]
    public void TranslateFillsPlaceholdersOnlyWhenGivenArguments(string key, string[] args, string expected)
    {
        ManagerWithFixtureTables();

        // The string extension and the manager's method must agree for every row.
        Assert.Equal(expected, key.Translate(args));
        Assert.Equal(expected, LocalizationManager.instance.translate(key, args));
    }

    [Fact]
    public void TranslateWithNullArgumentsReturnsTheTextAsWritten()
    {
        var manager = ManagerWithFixtureTables();

        Assert.Equal("{0} - {1}", manager.translate("SCORE", null));
        // A null key gives an empty text and not an exception.
        Assert.Equal("", manager.translate(null!, null));
    }

    /// <summary>
    /// Covers an array, a bare string, a number, an object that isn't closed, plain text, an empty
    /// table and a missing one. The switch itself still goes through and raises its event once.
    /// </summary>
    [Theory]
    [InlineData("[\"RIVAL_LEFT\", \"Your rival left.\"]")]
    [InlineData("\"RIVAL_LEFT\"")]
    [InlineData("42")]
    [InlineData("{ \"RIVAL_LEFT\": \"Your rival left.\"")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData(null)]
    public void TableThatIsNotAnObjectLeavesEveryTextAsItsKey(string? table)
    {
        UseTables((Languages.EnglishPath, English), (Languages.TurkishPath, table));
        var manager = LocalizationManager.instance;
        manager.setLocalizationList(Languages.All());
        var changes = 0;
        manager.onLocalChanged += () => changes++;

        manager.changeLocalByCultureCode("tr-TR");

        Assert.Equal("Türkçe", manager.currentLocal!.title);
        // English was loaded before and has this key, so getting the key back shows that the old
        // table isn't used as a fallback.
        Assert.Equal("RIVAL_LEFT", "RIVAL_LEFT".Translate());
        Assert.Equal("SCORE", "SCORE".Translate("2", "1"));
        Assert.Equal(1, changes);
    }

    [Fact]
    public void MemberThatIsNotAStringIsPresentWithNoText()
    {
        UseTables((Languages.EnglishPath, """{ "COUNT": 5, "LIST": ["a"], "NAME": "Pelmor" }"""));
        LocalizationManager.instance.setLocalizationList(Languages.All());

        // The key is present, so the result is empty text and not the key itself, which is what an
        // absent key would give.
        Assert.Equal("", "COUNT".Translate());
        Assert.Equal("", "LIST".Translate("x"));
        Assert.Equal("Pelmor", "NAME".Translate());
    }

    [Fact]
    public void UnknownCultureIsLoggedAndTheOldCultureKept()
    {
        UseTables(("local/odd", """{ "HELLO": "Hi" }"""));
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var manager = LocalizationManager.instance;
            // Sets a known culture first, so that "kept" can be checked against tr-TR whatever
            // culture the machine has.
            manager.SetAppDomainCultures("tr-TR");

            // With a single entry, installing the list is enough to try the bad culture name. The
            // failure is only logged, and the entry's table is loaded all the same.
            manager.setLocalizationList(new[] { new LocalizationData("local/odd", "Odd", "OD", "Odd", "not a culture!") });

            Assert.True(log.Contains("LocalizationManager SetAppDomainCultures name: not a culture!"));
            Assert.Equal("tr-TR", CultureInfo.CurrentCulture.Name);
            Assert.Equal("tr-TR", manager.currentCulture.Name);
            Assert.Equal("Hi", "HELLO".Translate());
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void CreationLogsTheHoursOfTheUtcOffset()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var debug = Log.DebugEnabled;
        Log.DebugEnabled = true;
        try
        {
            // This read creates the manager, and the line is logged on creation, so the sink and
            // the debug flag must be set before it.
            var hours = LocalizationManager.instance.utcHoursDiff;

            // Hours is the whole-hour part of the offset: +05:30 gives 5, and the minutes are
            // lost.
            Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).Hours, hours);
            Assert.True(log.Contains("LocalizationManager UtcHoursDiff: " + hours));
        }
        finally
        {
            Log.DebugEnabled = debug;
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// With no entry to fall back to, there is no current language, the lookup returns null, and
    /// translating gives back the key.
    /// </summary>
    [Fact]
    public void EmptyListChangesNothing()
    {
        var manager = LocalizationManager.instance;

        manager.setLocalizationList(Array.Empty<LocalizationData>());
        manager.changeLocalBySystemLang("English");
        manager.changeLocalAtStart("", "English");

        Assert.Null(manager.currentLocal);
        Assert.Null(manager.getLocalDataBySystemLang("English"));
        Assert.Equal("RESUME", "RESUME".Translate());
    }
}
