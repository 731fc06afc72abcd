/*
 * Checks how GameStateUtil carries the game state between memory and the save file: first start,
 * round trips, damaged or newer files and failing writes, plus the inventory and photo cache
 * helpers. A test builds a ProgressWorld, which points the static GameStateUtil and Config at a
 * fresh folder and a RecordingOwner, then judges by the return value, the state, the files and the
 * captured log lines. Several tests save, swap in a blank GameState and load, so the values they
 * find must have come from the file.
 */
using System.Text;
using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Platform.UI;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Progress;

[Collection(ProgressCollection.Name)]
public sealed class GameStateUtilTests
{
    /// <summary>
    /// A missing save counts as success: the load returns true and replaces the owner's state with
    /// defaults. The three cup states show that it does more than construct a GameState, whose own
    /// cup list is empty.
    /// </summary>
    [Fact]
    public void FirstStartWithoutFileGivesDefaultsAndWritesNothing()
    {
        using var w = new ProgressWorld();
        w.State.teamInfo.fans = 99; // whatever was there before is replaced

        Assert.True(GameStateUtil.loadGameState());

        var s = w.State;
        Assert.Equal([0, 1, 1001], s.inventory);
        Assert.Equal((1, PlayerSpeed.playerSpeedEasy, 1001, 0, 0), (s.teamInfo.level, s.teamInfo.speed, s.teamInfo.stadId, s.teamInfo.jerseyId, s.teamInfo.fans));
        Assert.Equal(3, s.cupStates.Count);
        Assert.True(w.Lines.Contains("GameStateUtil loadGameState, No Gamestate data is found, creating new!"));
        Assert.Empty(Directory.GetFileSystemEntries(w.DataDir));
    }

    [Fact]
    public void SavedStateLoadsBackWithBuildDeviceAndLanguageStamped()
    {
        using var w = new ProgressWorld();
        GameStateUtil.loadGameState();
        w.State.teamInfo.teamName = "Boğaziçi Gücü";
        w.State.onlineGoals = 11;
        w.State.user.lastUpdatedTime = 1718822400.25;
        w.Owner.currentSysLang = "Turkish";
        GameStateUtil.saveGameState();
        var firstFile = File.ReadAllBytes(Config.GameSavePath);
        Assert.True(w.Lines.Contains("GameStateUtil saveGameState completed"));
        Assert.Equal(Encoding.ASCII.GetString(firstFile), GameStateUtil.getEncrGameState());

        GameStateUtil.saveGameState();
        Assert.Equal(firstFile, File.ReadAllBytes(Config.GameSavePath)); // equal state, equal file
        Assert.Equal([Config.GameSavePath], Directory.GetFiles(w.DataDir)); // no temporary files left behind

        // Comparing JSON text checks all the written fields at once. The blank state put in before
        // the load keeps leftovers in memory from passing for loaded values.
        var saved = GameStateJson.ToJson(w.State);
        w.Owner.gameState = new GameState();
        Assert.True(GameStateUtil.loadGameState());
        Assert.Equal(saved, GameStateJson.ToJson(w.State));
        Assert.Equal(("1.4.2", 42, "device-test", "Turkish"), (w.State.gameVersion, w.State.gameBuild, w.State.user.lastDeviceUId, w.State.sysLang));
        Assert.True(w.Lines.Contains("GameStateUtil loadGameState pureJson: {\"gameVersion\":\"1.4.2\""));
        Assert.True(w.Lines.Contains("GameStateUtil loadGameState completed"));
    }

    /// <summary>
    /// Rows fail at different stages of reading. The cut one holds 15 bytes of JSON, padded to one
    /// 16-byte AES block and written as 24 Base64 characters; its first 20 still decode, but to 15
    /// bytes, which is no whole block. The 48 bytes are three whole blocks, so their length is
    /// acceptable. A wrong vector in CBC scrambles only the first 16 bytes of text, so the padding
    /// stays intact and the broken JSON has to give it away. An empty file counts as damaged,
    /// unlike a missing one.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "empty file", "" },
        { "not Base64", "this is not base64 at all!" },
        { "random bytes", Convert.ToBase64String(Enumerable.Range(0, 48).Select(i => (byte)(i * 37)).ToArray()) },
        { "cut short", SaveFileCipherSettings.Default.Encrypt("{\"gameBuild\":3}")[..20] },
        { "another build's key", (SaveFileCipherSettings.Default with { passPhrase = "0therPhrase13" }).Encrypt("{\"gameBuild\":3}") },
        { "another build's vector", (SaveFileCipherSettings.Default with { initVector = "0123456789abcdef" }).Encrypt("{\"teamInfo\":{\"fans\":12345}}") },
        { "not JSON", SaveFileCipherSettings.Default.Encrypt("hello, world") },
        { "JSON but not a state", SaveFileCipherSettings.Default.Encrypt("[1,2,3]") },
        { "a field of the wrong kind", SaveFileCipherSettings.Default.Encrypt("{\"inventory\":\"all\"}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileGivesFreshStateAlertAndIsKeptAside(string kind, string content)
    {
        using var expected = LoggedErrors.Expect("GameStateUtil loadGameState Error: ");
        using var w = new ProgressWorld();
        File.WriteAllText(Config.GameSavePath, content);
        var before = File.ReadAllBytes(Config.GameSavePath);

        Assert.False(GameStateUtil.loadGameState(), kind);

        Assert.Equal(1, w.LinesStartingWith("GameStateUtil loadGameState Error: "));
        Assert.Equal(1, w.Owner.LoadFailedAlerts);
        Assert.Equal(0, w.State.teamInfo.fans);
        Assert.Equal([0, 1, 1001], w.State.inventory);
        Assert.Equal(3, w.State.cupStates.Count);
        // Moved beside the save, byte for byte, with its text ready for the support mail; the
        // next start finds no save and no longer trips on it.
        var kept = GameStateUtil.damagedSave!;
        Assert.Equal(Config.GameSavePath + GameStateUtil.DamagedSaveSuffix, kept.keptAt);
        Assert.Equal(before, File.ReadAllBytes(kept.keptAt));
        Assert.Equal(content, kept.text);
        Assert.False(File.Exists(Config.GameSavePath));
        Assert.True(GameStateUtil.loadGameState());
    }

    /// <summary>
    /// The first damaged save keeps the plain suffix name, and a later one gets another name
    /// instead of overwriting it. damagedSave points at the latest, so its keptAt has to be read
    /// rather than built from the suffix.
    /// </summary>
    [Fact]
    public void ASecondDamagedSaveDoesNotReplaceTheFirstOneKept()
    {
        using var expected = LoggedErrors.Expect("GameStateUtil loadGameState Error: ");
        using var w = new ProgressWorld();
        File.WriteAllText(Config.GameSavePath, "first damage");
        GameStateUtil.loadGameState();
        File.WriteAllText(Config.GameSavePath, "second damage");
        GameStateUtil.loadGameState();

        Assert.Equal("first damage", File.ReadAllText(Config.GameSavePath + GameStateUtil.DamagedSaveSuffix));
        Assert.Equal("second damage", File.ReadAllText(GameStateUtil.damagedSave!.keptAt));
        Assert.NotEqual(Config.GameSavePath + GameStateUtil.DamagedSaveSuffix, GameStateUtil.damagedSave.keptAt);
    }

    /// <summary>
    /// Each row pairs a change that spoils the state with the check after reloading. A negative or
    /// absurdly large level is worked out again from the fans: 3000 lies between 2800 for level 6
    /// and 4200 for level 7, so -3 becomes 6. Level 12 with no fans stays, so a level need not
    /// agree with the fans. Stars are cut to what the level gives, 50 at level 6 becoming 1. Names
    /// lose line breaks and excess length, and a blank one falls back to its default.
    /// </summary>
    public static TheoryData<string, Action<GameState>, Action<GameState>> OutOfRangeValues => new()
    {
        { "negative fans", s => s.teamInfo.fans = -500, s => Assert.Equal((0, 1, 0), (s.teamInfo.fans, s.teamInfo.level, s.teamInfo.star)) },
        { "negative level", s => { s.teamInfo.fans = 3000; s.teamInfo.level = -3; }, s => Assert.Equal(6, s.teamInfo.level) },
        { "huge level", s => s.teamInfo.level = int.MaxValue, s => Assert.Equal(1, s.teamInfo.level) },
        { "level kept when reachable", s => s.teamInfo.level = 12, s => Assert.Equal(12, s.teamInfo.level) },
        { "stars past the level", s => { s.teamInfo.level = 6; s.teamInfo.star = 50; }, s => Assert.Equal(1, s.teamInfo.star) },
        { "negative stars", s => s.teamInfo.star = -2, s => Assert.Equal(0, s.teamInfo.star) },
        { "unknown speed grade", s => s.teamInfo.speed = (PlayerSpeed)77, s => Assert.Equal(PlayerSpeed.playerSpeedEasy, s.teamInfo.speed) },
        { "negative counters", s => { s.onlineWins = -1; s.offlineGoals = int.MinValue; }, s => Assert.Equal((0, 0), (s.onlineWins, s.offlineGoals)) },
        {
            "a megabyte of team name", s => s.teamInfo.teamName = new string('W', 1 << 20),
            s => Assert.Equal(new string('W', Pelmor.Game.Shell.TeamNameRules.MaxLength), s.teamInfo.teamName)
        },
        {
            "names with line breaks or only blanks", s => { s.teamInfo.managerName = "Ada\nLovelace"; s.teamInfo.stadName = "   "; },
            s => Assert.Equal(("AdaLovelace", "Stad"), (s.teamInfo.managerName, s.teamInfo.stadName))
        },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeValues))]
    public void ValuesOutOfRangeAreBroughtBackOnLoad(string kind, Action<GameState> spoil, Action<GameState> check)
    {
        using var w = new ProgressWorld();
        spoil(w.State);
        GameStateUtil.saveGameState();
        w.Owner.gameState = new GameState();

        Assert.True(GameStateUtil.loadGameState(), kind);
        check(w.State);
    }

    /// <summary>
    /// A save from a newer version is still read into memory; the load returns false, asks for the
    /// update popup and leaves out the completed line. False therefore does not always mean that
    /// the state was reset.
    /// </summary>
    [Fact]
    public void FileOfNewerAppAsksForUpdateAndKeepsTheLoadedState()
    {
        using var w = new ProgressWorld();
        w.Owner.GameVersion = "1.3.0";
        w.State.teamInfo.fans = 777;
        GameStateUtil.saveGameState();

        w.Owner.GameVersion = "1.2.9";
        w.Owner.gameState = new GameState();
        Assert.False(GameStateUtil.loadGameState());

        Assert.Equal(1, w.Owner.UpdatePopups);
        Assert.Equal(777, w.State.teamInfo.fans);
        Assert.True(w.Lines.Contains("GameStateUtil loadGameState - Game version lower than GameState version! v: 1.2.9 -> 1.3.0"));
        Assert.False(w.Lines.Contains("GameStateUtil loadGameState completed"));
    }

    /// <summary>
    /// Each row builds an exception and hands it back for the test to throw, so a row can first
    /// leave debris on disk as an interrupted write would.
    /// </summary>
    public static TheoryData<string, Func<string, string, Exception>> FailingWrites => new()
    {
        // The disk fills up after half the text reached a temporary file beside the save.
        {
            "disk full midway", (path, text) =>
            {
                File.WriteAllText(path + ".partial.tmp", text[..(text.Length / 2)]);
                return new IOException("No space left on device");
            }
        },
        { "folder not writable", (_, _) => new UnauthorizedAccessException("Access to the path is denied.") },
    };

    [Theory]
    [MemberData(nameof(FailingWrites))]
    public void SaveKeepsOldFileWhenWriteFails(string kind, Func<string, string, Exception> fail)
    {
        using var expected = LoggedErrors.Expect("GameStateUtil saveGameState failed msg: ");
        using var w = new ProgressWorld();
        w.State.teamInfo.fans = 500;
        GameStateUtil.saveGameState();
        var good = File.ReadAllBytes(Config.GameSavePath);

        w.State.teamInfo.fans = 900;
        // writeSaveFile is the replaceable last step of saving, called with the target path and
        // the encrypted text. The failing version stays in place until the world is disposed, so
        // the load further down runs with it too.
        GameStateUtil.writeSaveFile = (path, text) => throw fail(path, text);
        GameStateUtil.saveGameState();

        Assert.True(w.Lines.Contains("GameStateUtil saveGameState failed msg: "), kind);
        Assert.Equal(900, w.State.teamInfo.fans); // the game goes on with what it has
        Assert.Equal(good, File.ReadAllBytes(Config.GameSavePath));
        w.Owner.gameState = new GameState();
        Assert.True(GameStateUtil.loadGameState());
        Assert.Equal(500, w.State.teamInfo.fans);
    }

    /// <summary>
    /// True means currVer is at least reqVer. Parts compare as numbers from the left, so 1.10.0
    /// passes 1.9.5 because 10 is above 9, though it sorts lower as text. A part without digits
    /// counts as 0, which puts x.y.z below 0.0.1.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2.0", true)]
    [InlineData("1.10.0", "1.9.5", true)]
    [InlineData("1.2.3", "1.3.0", false)]
    [InlineData("2.0.0", "1.99.99", true)]
    [InlineData("1.2.0", "1.2.1", false)]
    [InlineData("0.9.9", "1.0.0", false)]
    [InlineData("1.2.3.1", "1.2.3.9", true)] // parts after the third do not count
    [InlineData("1.2", "1.2.0", true)]       // a missing part counts as 0
    [InlineData("1.2", "1.2.1", false)]
    [InlineData("1.0.0", "", true)]          // a state that never recorded its version
    [InlineData("1.2.3-beta", "1.2.3", true)]
    [InlineData("x.y.z", "0.0.1", false)]
    public void VersionsCompareNumericallyPartByPart(string currVer, string reqVer, bool expected)
    {
        using var w = new ProgressWorld();
        Assert.Equal(expected, GameStateUtil.versionValidate(currVer, reqVer));
        Assert.Equal(!expected, w.Lines.Contains("GameStateUtil versionValidate false - reqVer: " + reqVer + ", currVer: " + currVer));
    }

    [Fact]
    public void InventorySavesOnlyWhenItChanges()
    {
        using var w = new ProgressWorld();
        var owned = StoreManager.instance.getGameItemById(1001)!;
        var jersey5 = StoreManager.instance.getGameItemById(5)!;

        // Adding an owned item or removing one not held changes nothing and must not save either.
        // The count of 2 below is then one save for each real change, and a new id goes to the end
        // of the list.
        GameStateUtil.addToInventory(owned);
        GameStateUtil.removeFromInventory(jersey5);
        Assert.Equal(0, w.Saves);

        GameStateUtil.addToInventory(jersey5);
        Assert.True(GameStateUtil.isInInventory(jersey5));
        Assert.Equal([0, 1, 1001, 5], w.State.inventory);
        GameStateUtil.removeFromInventory(owned);
        Assert.False(GameStateUtil.isInInventory(owned));
        Assert.Equal(2, w.Saves);
        Assert.True(w.Lines.Contains("GameStateUtil addToInventory id: 5"));
        Assert.True(w.Lines.Contains("GameStateUtil removeFromInventory id: 1001"));
    }

    [Fact]
    public void RemovingTheSaveFileKeepsTheStateInMemory()
    {
        using var w = new ProgressWorld();
        File.WriteAllText(Config.UserImagePath, "photo");

        Assert.True(GameStateUtil.removeGameState()); // no save file yet: only the photo goes
        Assert.False(File.Exists(Config.UserImagePath));
        Assert.True(w.Lines.Contains("GameStateUtil removeGameState No Gamestate data is found!"));

        // With a save present the same call behaves differently: it deletes the save and leaves
        // the photo, which is why the photo is written again first.
        w.State.teamInfo.fans = 10;
        GameStateUtil.saveGameState();
        File.WriteAllText(Config.UserImagePath, "photo");
        Assert.True(GameStateUtil.removeGameState());
        Assert.False(File.Exists(Config.GameSavePath));
        Assert.True(File.Exists(Config.UserImagePath));
        Assert.Equal(10, w.State.teamInfo.fans);
        Assert.True(w.Lines.Contains("GameStateUtil removeGameState completed"));
    }

    [Fact]
    public void PhotoCacheKeepsThePicture()
    {
        using var w = new ProgressWorld();
        // Three by two pixels at four bytes each make 24 bytes. Multiples of 11 up to 253 fit a
        // byte without wrapping, so all differ and a swapped row, column or channel would show.
        var pixels = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(i * 11)).ToArray();
        GameStateUtil.cacheTexture(new Sprite("photo", 3, 2, pixels), Config.UserImagePath);

        var back = GameStateUtil.loadCachedTexture(Config.UserImagePath);
        Assert.NotNull(back);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(pixels, back.Pixels);
        Assert.Equal(0x89, File.ReadAllBytes(Config.UserImagePath)[0]); // PNG, whatever the name says

        GameStateUtil.removeCachedTexture(Config.UserImagePath);
        Assert.False(File.Exists(Config.UserImagePath));
    }

    /// <summary>
    /// Covers no path, no file, and a file that starts like a PNG but goes on with wrong bytes.
    /// Loading gives null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("missing.dat")]
    [InlineData("damaged.dat")]
    public void PhotoCacheWithoutUsablePictureGivesNone(string name)
    {
        using var expected = LoggedErrors.Expect("GameStateUtil loadCachedTexture failed msg: ");
        using var w = new ProgressWorld();
        var path = name.Length == 0 ? "" : Path.Combine(w.DataDir, name);
        if (name == "damaged.dat") File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        Assert.Null(GameStateUtil.loadCachedTexture(path));
        GameStateUtil.removeCachedTexture(path); // nothing to remove is fine
        GameStateUtil.cacheTexture(new Sprite("photo", 1, 1, [1, 2, 3, 4]), ""); // no path, nothing written
        // For the damaged row this also proves that the file was removed, since the test itself
        // wrote it.
        Assert.Empty(Directory.GetFiles(w.DataDir));
    }
}
