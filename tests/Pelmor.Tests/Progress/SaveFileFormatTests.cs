/*
 * Guards the save format, the JSON text and its encryption, against two fixtures that hold the
 * same state in plain and encrypted form. GameStateJson is tested in both directions on full,
 * fresh and partial states and on the team and user records alone, and must refuse values of the
 * wrong kind. SaveFileCipherSettings must reproduce the encrypted fixture exactly. The tests work
 * on strings and need no ProgressWorld. Many compare JSON texts, which makes key order and number
 * format part of what is checked.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Progress;

namespace Pelmor.Tests.Progress;

[Collection(ProgressCollection.Name)]
public sealed class SaveFileFormatTests
{
    /// <summary>
    /// The fixtures are compared exactly, so even a line end added to one by an editor breaks the
    /// tests. They are read when the type is initialised, and a missing one makes that fail.
    /// </summary>
    private static readonly string GoldenJson = File.ReadAllText(ProgressWorld.FixturePath("golden_state.json"), Encoding.UTF8);
    private static readonly string GoldenSave = File.ReadAllText(ProgressWorld.FixturePath("golden_save.dat"), Encoding.ASCII);

    [Fact]
    public void GoldenSaveFileDecryptsToItsJsonAndIsWrittenAgainByteForByte()
    {
        Assert.Equal(GoldenJson, SaveFileCipherSettings.Default.Decrypt(GoldenSave));

        // The documented derivation, done by hand: SHA-256 twice over phrase + salt, fixed vector.
        var key = SHA256.HashData(SHA256.HashData(Encoding.UTF8.GetBytes("Pelm0r!Kick13" + "GrassSalt#12")));
        // This decryption avoids the code under test, so a mistake made alike in Encrypt and
        // Decrypt would still show. The 32-byte hash selects AES-256, the vector fills one 16-byte
        // block, and DecryptCbc removes PKCS7 padding by default.
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(Convert.FromBase64String(GoldenSave), Encoding.ASCII.GetBytes("Pelmor@Pitch#16!"));
        Assert.Equal(GoldenJson, Encoding.UTF8.GetString(plain));

        // The way back starts from the JSON: a change in key order, number format, key or vector
        // would alter the output here.
        var state = GameStateJson.GameStateFromJson(GoldenJson);
        Assert.Equal(GoldenJson, GameStateJson.ToJson(state));
        Assert.Equal(GoldenSave, SaveFileCipherSettings.Default.Encrypt(GameStateJson.ToJson(state)));
    }

    [Fact]
    public void GoldenJsonFillsEveryField()
    {
        var s = GameStateJson.GameStateFromJson(GoldenJson);
        Assert.Equal(("1.4.2", 42, true, "Turkish"), (s.gameVersion, s.gameBuild, s.isTutorialPlayed, s.sysLang));
        // The six counters all differ, so two fields swapped while reading would show.
        Assert.Equal([7, 23, 12, 5, 17, 9], new[] { s.onlineWins, s.onlineGoals, s.onlineMatchCount, s.offlineWins, s.offlineGoals, s.offlineMatchCount });
        Assert.Equal([0, 1, 1001, 4, 1003], s.inventory);

        var t = s.teamInfo;
        Assert.Equal(("Kuzey Yıldızları", "Ayşe Güneş", "Çamlık Arena", "https://example.org/p/ayse.png", "F_2_1_0"),
            (t.teamName, t.managerName, t.stadName, t.photoUrl, t.readyFormationName));
        Assert.Equal((2950, 6, 1, 1003, 4, PlayerSpeed.playerSpeedNormal), (t.fans, t.level, t.star, t.stadId, t.jerseyId, t.speed));

        var u = s.user;
        Assert.Equal(("10154321987", "Ayşe Güneş", "female", "ayse@example.org", "device-7f3a"), (u.fbId, u.name, u.gender, u.email, u.lastDeviceUId));
        Assert.Equal((1718822400.5, 21, 3), (u.lastUpdatedTime, u.ageRange, u.timeZone));

        Assert.Equal([0, 1, 2], s.cupStates.Select(c => c.cupId));
        Assert.Equal([10, 14, 16], s.cupStates.Select(c => c.rivals.Count));
        var dom = s.cupStates[0];
        // rivalIndex 10 is one past the last of the ten rivals, so a value equal to the count has
        // to survive reading.
        Assert.Equal((10, false, 1), (dom.rivalIndex, dom.isLocked, dom.winningCount));
        Assert.Equal((3, AILevelEnum.EASY), (dom.rivals[0].teamInfoIndex, dom.rivals[0].AIlevel));
        Assert.Equal(AILevelEnum.NORMAL, dom.rivalLevels[9]);
        Assert.True(s.cupStates[2].isLocked);
    }

    /// <summary>
    /// Pins key order, compact layout and the defaults of a bare GameState. The speed enum goes out
    /// as a number, and the cup list is empty because loadGameState, not the constructor, fills in
    /// the cups.
    /// </summary>
    [Fact]
    public void FreshStateHasTheDocumentedJson()
    {
        const string expected =
            "{\"gameVersion\":\"\",\"gameBuild\":0,\"isTutorialPlayed\":false,\"sysLang\":\"\",\"onlineWins\":0,\"onlineGoals\":0," +
            "\"onlineMatchCount\":0,\"offlineWins\":0,\"offlineGoals\":0,\"offlineMatchCount\":0,\"inventory\":[0,1,1001]," +
            "\"teamInfo\":{\"teamName\":\"Guest Team\",\"managerName\":\"Manager\",\"stadName\":\"Stad\",\"photoUrl\":\"\"," +
            "\"readyFormationName\":\"F_3_0_0\",\"fans\":0,\"level\":1,\"star\":0,\"stadId\":1001,\"jerseyId\":0,\"speed\":1}," +
            "\"user\":{\"fbId\":\"\",\"name\":\"\",\"photoUrl\":\"\",\"gender\":\"\",\"email\":\"\",\"lastDeviceUId\":\"\"," +
            "\"lastUpdatedTime\":0,\"ageRange\":-1,\"timeZone\":100},\"cupStates\":[]}";
        Assert.Equal(expected, GameStateJson.ToJson(new GameState()));
    }

    /// <summary>
    /// A null string does not come back as null: it is written as an empty one.
    /// </summary>
    [Fact]
    public void UnsetStringsAreWrittenEmptyAndReadBack()
    {
        var state = new GameState { gameVersion = null!, teamInfo = { photoUrl = null! }, user = { email = null! } };
        var back = GameStateJson.GameStateFromJson(GameStateJson.ToJson(state));
        Assert.Equal(("", "", ""), (back.gameVersion, back.teamInfo.photoUrl, back.user.email));
    }

    /// <summary>
    /// Each row pairs a JSON text with the changes it should make to a fresh state. A null keeps
    /// the default, but an empty array counts as a value: inventory ends up empty instead of
    /// falling back to its three starting ids. A rival given only as index 4 matches the team the
    /// factory builds at BEGINNER level.
    /// </summary>
    public static TheoryData<string, Action<GameState>> PartialFiles => new()
    {
        { "{}", _ => { } },
        { "{\"gameBuild\":5,\"future\":{\"x\":[1,{\"y\":null}]},\"teamInfo\":{\"fans\":7,\"kit\":\"new\"}}", s => { s.gameBuild = 5; s.teamInfo.fans = 7; } },
        { "{\"teamInfo\":{},\"user\":{\"name\":\"Can\",\"badges\":[3]}}", s => s.user.name = "Can" },
        { "{\"sysLang\":null,\"teamInfo\":null,\"inventory\":[]}", s => s.inventory = [] },
        {
            "{\"cupStates\":[{\"cupId\":2,\"rivals\":[{\"teamInfoIndex\":4,\"mood\":1}],\"extra\":true}]}",
            s => s.cupStates = [new CupState { cupId = 2, rivals = [BotTeamFactory.createTeam(4, AILevelEnum.BEGINNER)] }]
        },
    };

    [Theory]
    [MemberData(nameof(PartialFiles))]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored(string json, Action<GameState> expectedChanges)
    {
        var expected = new GameState();
        expectedChanges(expected);
        Assert.Equal(GameStateJson.ToJson(expected), GameStateJson.ToJson(GameStateJson.GameStateFromJson(json)));
    }

    /// <summary>
    /// Nothing is coerced: a quoted number, 1 for true and an enum by name are refused, and so is
    /// 3000000000, which is above int's 2147483647. The message starts with the path to the value,
    /// list positions included. For the truncated JSON only the exception type is checked, so its
    /// row carries null.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "the top level must be a JSON object")]
    [InlineData("\"text\"", "the top level must be a JSON object")]
    [InlineData("{\"gameBuild\":\"5\"}", "gameBuild must be a whole number")]
    [InlineData("{\"isTutorialPlayed\":1}", "isTutorialPlayed must be true or false")]
    [InlineData("{\"inventory\":[0,1.5]}", "inventory[1] must be a whole number")]
    [InlineData("{\"teamInfo\":{\"fans\":3000000000}}", "teamInfo.fans must be a whole number")]
    [InlineData("{\"teamInfo\":[]}", "teamInfo must be a JSON object")]
    [InlineData("{\"cupStates\":[{\"rivals\":[{\"AIlevel\":\"HARD\"}]}]}", "cupStates[0].rivals[0].AIlevel must be a whole number")]
    [InlineData("{\"gameBuild\":1", null)]
    public void ValuesOfTheWrongKindAreRejectedWithTheirPlace(string json, string? message)
    {
        var e = Assert.ThrowsAny<JsonException>(() => GameStateJson.GameStateFromJson(json));
        if (message != null) Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// The team and user records must also work as top-level JSON, without the surrounding state.
    /// </summary>
    [Fact]
    public void TeamAndUserRecordsRoundTripOnTheirOwn()
    {
        var state = GameStateJson.GameStateFromJson(GoldenJson);
        Assert.Equal(GameStateJson.ToJson(state.teamInfo), GameStateJson.ToJson(GameStateJson.TeamInfoFromJson(GameStateJson.ToJson(state.teamInfo))));
        Assert.Equal(GameStateJson.ToJson(state.user), GameStateJson.ToJson(GameStateJson.UserFromJson(GameStateJson.ToJson(state.user))));
        Assert.StartsWith("{\"teamName\":\"Kuzey Yıldızları\",", GameStateJson.ToJson(state.teamInfo));
    }
}
