/*
 * Checks the English and Turkish table files as data, without going through the localization
 * manager. Read loads one file from the content root, fails on bad encoding or a member that isn't
 * a string, and returns the members in file order for the tests to compare. A new text therefore
 * has to go into both files, at its sorted place and with matching placeholders. A key that code
 * asks for by name should also be listed in NamedKeys, or its absence from both files goes
 * unnoticed.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Pelmor.Platform.Content;

namespace Pelmor.Tests.Services;

/// <summary>The committed language tables: one flat object each, the same keys, the same placeholders.</summary>
public sealed partial class LocalizationTablesTests
{
    // Keys the game's code asks for by name; layout captions are checked by the same-keys test.
    private static readonly string[] NamedKeys =
    {
        "LOST_FOCUS_ALERT", "RIVAL_LEFT", "CONNECTION_LOST", "CONNECTION_SLOW", "CONNECTION_SLOW_RIVAL", "DISCONNECT_SLOW_CONNECTION", "PASS",
        "None", "Dribbling", "Forward", "Pressing", "Idle", "Marking", "Running", "TeamAttack", "TeamDefence",
        "PROBLEM_OCCURED_RESTART", "NEW_ITEMS_UNLOCKED", "LETS_SEE", "NO_THANKS", "UNLOCK_NEEDS", "REQUIRE_LEVEL",
        "DOMESTIC", "INTERNATIONAL", "CHAMPIONS", "UPDATE_GAME", "UPDATE", "FAN", "LEVEL",
        "POWER_SHOOT", "TIP_POWER_SHOOT", "AUTO_SHOOT", "TIP_AUTO_SHOOT", "AUTO_PRESS", "TIP_AUTO_PRESS",
        "QUICK_PASS", "TIP_QUICK_PASS", "QUICK_SHOOT", "TIP_QUICK_SHOOT", "RUN", "TIP_RUN", "POSITION", "TIP_POSITION",
        "GOAL_KEEPER", "TIP_GOAL_KEEPER", "YES_DO", "SHARE_GET_FREE", "LOGIN_GET_FREE", "LOCKED_CUP",
        "SUPPORT_WRITE_COMMENT", "SUPPORT_DONT_REMOVE", "ON", "OFF", "SURE_LOGOUT", "WON", "ONLINE", "OFFLINE", "GOAL",
        "SURE_LEAVE_MATCH", "PAUSED", "RESUME", "READY", "GO", "SHARE_VICTORY", "SHARE_FAILED",
        "TUTORIAL_TEACH", "TUTORIAL_START", "TUTORIAL_DRAG_PLAYER", "TUTORIAL_PASS_PLAYER", "TUTORIAL_SHOOT_PLAYER",
        "TUTORIAL_PASS", "TUTORIAL_SHOOT", "TUTORIAL_GAME_STARTING", "Start",
    };

    /// <summary>
    /// The comparison test takes English at index 0 and Turkish at index 1, so the order matters.
    /// </summary>
    private static readonly string[] Tables = { "english", "turkish" };

    /// <summary>
    /// Matches only digits in braces. A form such as "{0:N0}" isn't recognized, and its braces then
    /// fail the stray-brace check.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    private static string TablePath(string name)
    {
        var root = Resources.FindContentRoot();
        Assert.NotNull(root);
        return Path.Combine(root!, "local", name + ".json");
    }

    /// <summary>Reads a table strictly: valid UTF-8, one object, string members only, in file order.</summary>
    private static List<KeyValuePair<string, string>> Read(string name)
    {
        var bytes = File.ReadAllBytes(TablePath(name));
        // Checked on the raw bytes, because GetString keeps the mark as a character and the JSON
        // parser would then fail with a less helpful message.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, name + " starts with a byte-order mark");
        // The default decoder would quietly replace broken bytes; this one throws.
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        // A list and not a dictionary, so that duplicate keys and the file's order survive for the
        // tests to check.
        var members = new List<KeyValuePair<string, string>>();
        foreach (var m in doc.RootElement.EnumerateObject())
        {
            Assert.True(m.Value.ValueKind == JsonValueKind.String, name + ": " + m.Name + " is not a string");
            members.Add(new(m.Name, m.Value.GetString()!));
        }
        return members;
    }

    [Theory]
    [InlineData("english")]
    [InlineData("turkish")]
    public void TableIsOneSortedObjectOfNonEmptyTexts(string name)
    {
        var members = Read(name);

        var keys = members.Select(m => m.Key).ToList();
        // The JSON reader accepts a repeated key without complaint, so duplicates have to be
        // looked for here.
        Assert.Equal(keys.Distinct(StringComparer.Ordinal).Count(), keys.Count);
        // Ordinal order puts capitals before small letters, so "SURE_LOGOUT" comes before "Start".
        // An editor's own alphabetical sort may differ.
        Assert.Equal(keys.OrderBy(k => k, StringComparer.Ordinal), keys);
        Assert.All(members, m => Assert.False(string.IsNullOrWhiteSpace(m.Value), name + ": " + m.Key + " is empty"));
        // Text saved through a wrong encoding shows up as these pairs.
        Assert.All(members, m => Assert.DoesNotMatch("Ã|Ä±|Å|Ã¼", m.Value));
        Assert.All(NamedKeys, k => Assert.Contains(k, keys));
        // Asks for fifteen keys, TALK_BUBBLE_0 to TALK_BUBBLE_14.
        Assert.All(Enumerable.Range(0, 15), n => Assert.Contains("TALK_BUBBLE_" + n, keys));
    }

    [Fact]
    public void BothTablesHaveTheSameKeysAndPlaceholders()
    {
        var english = Read(Tables[0]).ToDictionary(m => m.Key, m => m.Value);
        var turkish = Read(Tables[1]).ToDictionary(m => m.Key, m => m.Value);

        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), turkish.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in english)
        {
            // Sorted, so a translation may use the placeholders in another order: "{1} {0}"
            // matches "{0} {1}". Repeats count, so "{0} {0}" doesn't match "{0}".
            var en = Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);
            var tr = Placeholder().Matches(turkish[key]).Select(m => m.Value).Order(StringComparer.Ordinal);
            Assert.True(en.SequenceEqual(tr), key + ": placeholders differ");
            // A brace that is not a placeholder would break formatting with arguments.
            Assert.Equal(0, Placeholder().Replace(text, "").Count(c => c is '{' or '}'));
            Assert.Equal(0, Placeholder().Replace(turkish[key], "").Count(c => c is '{' or '}'));
        }
        // The comparison above also passes when both languages lack a placeholder, so this text is
        // checked by itself.
        Assert.Contains("{0}", english["REQUIRE_LEVEL"]);
    }

    [Fact]
    public void TurkishTableUsesTurkishLetters()
    {
        var all = string.Concat(Read("turkish").Select(m => m.Value));

        // Goes through the string letter by letter. Each must occur somewhere in the table, which
        // fails if the texts were typed with plain Latin letters only.
        Assert.All("ğüşıöçİ", c => Assert.Contains(c, all));
    }
}
