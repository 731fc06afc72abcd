/*
 * Checks that translated texts reach the screen and that no key in use lacks a text. Two tests
 * look at labels in a running shell. The last gathers keys by scanning the game's source with two
 * patterns and by reading the localisers of instantiated templates, then looks each one up in the
 * English and Turkish JSON tables. The scan needs the source tree, which is found by climbing from
 * the test binaries.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Content;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed partial class TranslationTests
{
    private static string ContentRoot => Resources.FindContentRoot()!;

    private static HashSet<string> TableKeys(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "local", name + ".json")));
        // Ordinal comparison makes keys case-sensitive: "Play_Online" would not count as
        // "PLAY_ONLINE".
        return doc.RootElement.EnumerateObject().Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
    }

    [Fact]
    public void AKeyWithoutTextShowsTheKeyAndAKnownKeyItsText()
    {
        using var world = new ShellWorld();
        world.Start();

        Assert.Equal("NO_SUCH_TEXT", "NO_SUCH_TEXT".Translate());
        Assert.Equal("Play Online", "PLAY_ONLINE".Translate());
        var label = Pelmor.Game.Shell.Ui.KeyLabel(world.Scene.CreateNode("Holder"), "Missing", default, new System.Numerics.Vector2(400, 60),
            "NO_SUCH_TEXT", 40, Color.White);
        world.Host.RunFrames(1);
        Assert.Equal("NO_SUCH_TEXT", label.Value);
    }

    [Fact]
    public void ChangingTheLanguageRebuildsTheCurrentScreenInTheNewLanguage()
    {
        using var world = new ShellWorld();
        world.Start();
        var english = Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.Equal("Play Online", LabelText(english.playBtn));

        LocalizationManager.instance.changeLocalByCultureCode("tr-TR");
        // The change of screen takes time; after it the old screen must be destroyed and a new one
        // in place, not the old one relabelled.
        world.RunSeconds(1f);

        var turkish = Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        Assert.NotSame(english, turkish);
        Assert.True(english.IsDestroyed);
        Assert.Equal("Çevrim İçi Oyna", LabelText(turkish.playBtn));
        Assert.EndsWith("Taraftar", turkish.fansTxt.Value);
    }

    private static string LabelText(Button button) => Pelmor.Game.Shell.Ui.LabelOf(button)!.Node.GetComponent<Text>()!.Value;

    /// <summary>
    /// Finds a quoted key directly before the call: "PLAY_ONLINE".Translate() gives PLAY_ONLINE in
    /// group 1. Keys put together at run time do not match.
    /// </summary>
    [GeneratedRegex("\"([A-Za-z][A-Za-z0-9_]*)\"\\s*\\.Translate\\(")]
    private static partial Regex TranslateCall();

    /// <summary>
    /// Finds a quoted key passed as an argument. For relabel the pattern first skips to a comma, so
    /// relabel(alert.okBtn, "UPDATE") gives UPDATE; for the other calls the key must be the first
    /// argument.
    /// </summary>
    [GeneratedRegex("(?:MatchText\\.translate|relabel\\([^;\"]*,|updateText|showAlert)\\(?\\s*\"([A-Za-z][A-Za-z0-9_]*)\"")]
    private static partial Regex KeyArgument();

    /// <summary>The clone's root, found from the test binaries upwards.</summary>
    private static string RepositoryRoot()
    {
        // Parent is null at the drive's root, which ends the climb and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelmor.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Pelmor.slnx above the test binaries");
    }

    /// <summary>Keys named in code: translations, relabelled buttons, keyed alerts and the tip table.</summary>
    private static IEnumerable<(string key, string where)> KeysInCode()
    {
        var source = Path.Combine(RepositoryRoot(), "src", "Pelmor.Game");
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output. The separators on both sides match a whole folder name, so a
            // folder called "objects" is still scanned.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            foreach (Match m in TranslateCall().Matches(text)) yield return (m.Groups[1].Value, Path.GetFileName(file));
            foreach (Match m in KeyArgument().Matches(text)) yield return (m.Groups[1].Value, Path.GetFileName(file));
        }
        // The tip keys come from the live table, not from the source text.
        foreach (var key in TipPanel.textKeys) yield return (key, "TipPanel");
    }

    /// <summary>Keys the layouts carry: every label localiser of every shell template, the match screen's panels included.</summary>
    private static IEnumerable<(string key, string where)> KeysInLayouts()
    {
        // The world lives as long as the enumeration; the caller's ToList runs it to the end,
        // which disposes the world.
        using var world = new ShellWorld();
        world.Start();
        var holder = world.Scene.CreateNode("Templates");
        foreach (var path in new[] { ScreenPath.Main, ScreenPath.Lobby, ScreenPath.Match, PopupPath.Alert })
        {
            var node = world.Scene.Resources.Instantiate(path, holder)!;
            var localizers = new List<TextLocalizer>();
            node.GetComponentsInChildren(localizers);
            // A template without localisers would add no keys and hide a gap, so it fails here.
            Assert.NotEmpty(localizers);
            foreach (var l in localizers) yield return (l.key, path);
        }
    }

    [Fact]
    public void EveryKeyTheGameUsesHasATextInBothLanguages()
    {
        var english = TableKeys("english");
        var turkish = TableKeys("turkish");
        var used = KeysInCode().Concat(KeysInLayouts()).ToList();

        // These known keys guard the search itself: if it found nothing, the list of missing keys
        // would be empty and the test would pass.
        Assert.Contains(used, u => u.key == "PLAY_ONLINE");
        Assert.Contains(used, u => u.key == "UPDATE_GAME");
        Assert.Contains(used, u => u.key == "SURE_LEAVE_MATCH");
        // A key absent from either table counts as missing, and is listed once for each place that
        // uses it.
        var missing = used.Where(u => !english.Contains(u.key) || !turkish.Contains(u.key))
            .Select(u => u.key + " (" + u.where + ")").Distinct().ToList();
        Assert.Empty(missing);
    }
}
