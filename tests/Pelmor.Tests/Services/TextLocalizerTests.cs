/*
 * Checks how TextLocalizer turns a key, arguments and casing flags into the text of a label. Label
 * builds a one-language manager over an in-memory table and a node holding a Text and a
 * TextLocalizer; running a frame then makes the localizer write its text. The manager is shared
 * static state, so the base class resets it around each test and the collection keeps these tests
 * from overlapping.
 */
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Services;

[Collection(LocalizationCollection.Name)]
public sealed class TextLocalizerTests : LocalizationTestScope
{
    private const string Table = """{ "CITY": "istanbul ılık", "SIGN": "IŞIK İZ", "WELCOME": "Hi {0}!" }""";

    private static (HeadlessHost host, Text label, TextLocalizer localizer) Label(string cultureCode, string key, bool upper = false, bool lower = false, params string[] args)
    {
        // The loader must be replaced before the language list is set, so that the table comes
        // from memory.
        UseTables(("local/t", Table));
        LocalizationManager.instance.setLocalizationList(new[] { new LocalizationData("local/t", "T", "T", "T", cultureCode) });
        var host = new HeadlessHost();
        var node = host.Scene.CreateNode("Label");
        var label = node.AddComponent<Text>();
        var localizer = node.AddComponent<TextLocalizer>();
        // NoKey is not assigned, so that test sees the key a new localizer starts with.
        if (key != TextLocalizer.NoKey) localizer.key = key;
        localizer.args = args;
        localizer.upperCase = upper;
        localizer.lowerCase = lower;
        return (host, label, localizer);
    }

    /// <summary>
    /// Turkish pairs i with İ and ı with I, so istanbul becomes İSTANBUL there but ISTANBUL in
    /// English. With both flags set, upper case wins. A missing key is shown as its own text and
    /// still cased, hence mıssıng_key.
    /// </summary>
    [Theory]
    [InlineData("tr-TR", "CITY", true, false, "İSTANBUL ILIK")]
    [InlineData("en-US", "CITY", true, false, "ISTANBUL ILIK")]
    [InlineData("tr-TR", "SIGN", false, true, "ışık iz")]
    [InlineData("en-US", "SIGN", false, true, "işik iz")]
    [InlineData("tr-TR", "CITY", true, true, "İSTANBUL ILIK")]
    [InlineData("tr-TR", "SIGN", false, false, "IŞIK İZ")]
    [InlineData("tr-TR", "MISSING_KEY", false, true, "mıssıng_key")]
    public void LabelShowsTheTranslationCasedByTheLanguagesRules(string culture, string key, bool upper, bool lower, string expected)
    {
        var (host, label, _) = Label(culture, key, upper, lower);

        host.RunFrames(1);

        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void LabelWithoutAKeyShowsNoKey()
    {
        var (host, label, localizer) = Label("en-US", TextLocalizer.NoKey, upper: true);

        host.RunFrames(1);

        Assert.Equal("{NO KEY}", localizer.key);
        Assert.Equal("{NO KEY}", label.Value);
    }

    [Fact]
    public void UpdateTextStoresKeyAndArgumentsAndShowsThemAtOnce()
    {
        var (host, label, localizer) = Label("en-US", "CITY");
        host.RunFrames(1);

        localizer.updateText("WELCOME", new[] { "Ayşe" });

        // No frame runs between the call and this check: updateText writes the label itself.
        Assert.Equal("Hi Ayşe!", label.Value);
        Assert.Equal("WELCOME", localizer.key);
        Assert.Equal(new[] { "Ayşe" }, localizer.args);
    }

    [Fact]
    public void ButtonLabelOnAChildNodeIsFound()
    {
        UseTables(("local/t", Table));
        LocalizationManager.instance.setLocalizationList(new[] { new LocalizationData("local/t", "T", "T", "T", "en-US") });
        var host = new HeadlessHost();
        var button = host.Scene.CreateNode("OKBtn");
        // The Text sits on a child, so On has to search below the button node it is given.
        var label = button.AddChild("txt").AddComponent<Text>();

        TextLocalizer.On(button, "WELCOME", "Can");
        host.RunFrames(1);

        Assert.Equal("Hi Can!", label.Value);
    }
}
