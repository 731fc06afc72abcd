/*
 * Runs the storage classes against real files: replacing a whole file, refusing names that leave
 * the folder, preferences, the folder lock and the removal of stale temporary files. Each test
 * owns a temporary folder, created by a field initialiser and removed by Dispose. The data
 * directory is a subfolder of it, so a relative name that climbs one level out would still land in
 * the temporary folder. Several tests open a second object on the same folder, to show that the
 * result is on disk and not just in memory.
 */
using System.Text;
using Pelmor.Platform.Storage;

namespace Pelmor.Tests.Platform;

public sealed class StorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DataDirectory _data;

    public StorageTests() { _data = new DataDirectory(_folder.File("data")); }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void WriteReplacesTheWholeFile()
    {
        _data.WriteAllText("save.dat", "a long first version");
        // The second text is shorter on purpose: writing over the old bytes without cutting the
        // file would leave the tail of the first version behind.
        _data.WriteAllText("save.dat", "v2");
        Assert.Equal("v2", _data.ReadAllText("save.dat"));
        Assert.Equal(["save.dat"], Directory.GetFiles(_data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void SaveKeepsOldFileWhenWriteFails()
    {
        _data.WriteAllText("save.dat", "old complete save");

        // The callback writes part of the data and then throws. The same exception has to reach
        // the caller, and the old file must still be whole, so the new bytes cannot have gone
        // straight into save.dat.
        var e = Assert.Throws<IOException>(() => _data.Write("save.dat", s =>
        {
            s.Write(Encoding.UTF8.GetBytes("new half"));
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", e.Message);
        Assert.Equal("old complete save", _data.ReadAllText("save.dat"));
        Assert.Equal(["save.dat"], Directory.GetFiles(_data.Path).Select(Path.GetFileName)); // no temporary left
    }

    [Fact]
    public void WriteFailsCleanlyWhenTheFolderCannotBeMade()
    {
        // A file where the folder should be: neither the temporary file nor the target can be made.
        File.WriteAllText(_folder.File("blocker"), "x");
        // ThrowsAny also accepts subclasses of IOException, such as DirectoryNotFoundException,
        // which Throws would reject.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(Path.Combine(_folder.File("blocker"), "save.dat"), "new"));
        Assert.Equal("x", File.ReadAllText(_folder.File("blocker")));
    }

    [Theory]
    [InlineData("../outside.dat")]
    [InlineData("sub/../../outside.dat")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("../data2/x.dat")] // a sibling whose name starts like ours
    [InlineData("bad\0name")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        // "sub/../../outside.dat" goes down one level and up two. "../data2/x.dat" resolves to a
        // path that begins with the text of the data folder's own path, so a prefix check without
        // the separator would let it in.
        Assert.Throws<ArgumentException>(() => _data.FilePath(name));
        Assert.Throws<ArgumentException>(() => _data.WriteAllText(name, "x"));
    }

    [Theory]
    [InlineData("save.dat")]
    [InlineData("cache/photo.png")]
    [InlineData("cache/../save.dat")]
    public void NamesInsideTheFolderAreAccepted(string name)
    {
        // For "cache/photo.png" nothing has created the subfolder, so the write has to make it.
        _data.WriteAllText(name, "ok");
        Assert.True(_data.Exists(name));
        Assert.StartsWith(_data.Path + Path.DirectorySeparatorChar, _data.FilePath(name));
        _data.Delete(name);
        Assert.False(_data.Exists(name));
    }

    [Fact]
    public void PreferencesSurviveAReload()
    {
        var prefs = new Preferences(_data);
        prefs.SetInt("music", 0);
        prefs.SetFloat("volume", 0.35f);
        prefs.SetString("lang", "Türkçe \"quoted\"");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        // A second instance can know the values just from the file, so each change must be saved
        // without a separate save call.
        var again = new Preferences(_data);
        // The default differs from the stored 0, so a lost value would show up as 1.
        Assert.Equal(0, again.GetInt("music", 1));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.Equal("Türkçe \"quoted\"", again.GetString("lang"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"music\": {\"nested\": 1}}")]
    [InlineData("")]
    public void DamagedPreferencesFileReadsAsEmptyAndIsRewrittenOnTheNextChange(string damaged)
    {
        using var log = new LogCapture();
        Directory.CreateDirectory(_data.Path);
        // Writes the file directly, past Preferences, which is why the folder had to be created
        // first.
        File.WriteAllText(_data.FilePath(Preferences.FileName), damaged);

        var prefs = new Preferences(_data);
        // In the third case the text is valid JSON and does contain the key, but its value is an
        // object, and the key still counts as absent.
        Assert.False(prefs.HasKey("music"));
        Assert.Equal(1, prefs.GetInt("music", 1));
        Assert.True(log.Contains("Preferences load:: unreadable"));

        prefs.SetInt("sound", 0);
        Assert.Equal(0, new Preferences(_data).GetInt("sound", 1));
    }

    [Fact]
    public void NumbersThatAreNotNumbersFallBack()
    {
        var prefs = new Preferences(_data);
        prefs.SetString("music", "loud");
        Assert.Equal(1, prefs.GetInt("music", 1));
        Assert.Equal(0.5f, prefs.GetFloat("music", 0.5f));
    }

    [Fact]
    public void OnlyOneHolderOfTheFolderLockAtATime()
    {
        _data.EnsureWritable();
        using (var first = DataDirectoryLock.TryAcquire(_data))
        {
            Assert.NotNull(first);
            Assert.Null(DataDirectoryLock.TryAcquire(_data));
            // The added "/." spells the same folder differently, so the lock has to belong to the
            // folder itself and not to the path text or the DataDirectory object.
            Assert.Null(DataDirectoryLock.TryAcquire(new DataDirectory(_data.Path + "/.")));
        }
        // Leaving the using block disposed of the first lock, so the folder can be taken again.
        using var again = DataDirectoryLock.TryAcquire(_data);
        Assert.NotNull(again);
    }

    [Fact]
    public void StaleTemporaryFilesOfOurNamingAreRemovedAndNothingElse()
    {
        _data.WriteAllText("pelmor_savedgamejson.dat", "the save");
        string[] ours = [".pelmor_savedgamejson.dat.0a1b2c3d.tmp", ".preferences.json.ffffffff.tmp"];
        // A name of ours is a dot, the target's name, a dot, eight lowercase hex digits and
        // ".tmp". These names miss it by a hair: capital digits, three digits, nine digits, or no
        // leading dot.
        string[] others = ["notes.tmp", ".pelmor_savedgamejson.dat.0A1B2C3D.tmp", ".save.dat.123.tmp", ".x.0a1b2c3dd.tmp", "a.0a1b2c3d.tmp"];
        foreach (var name in ours.Concat(others)) File.WriteAllText(_data.FilePath(name), "x");

        Assert.Equal(ours.Length, _data.RemoveStaleTemporaryFiles());

        // Both sides are sorted because GetFiles promises no order.
        var left = Directory.GetFiles(_data.Path).Select(Path.GetFileName).Order();
        Assert.Equal(others.Append("pelmor_savedgamejson.dat").Order(), left);
        Assert.Equal("the save", _data.ReadAllText("pelmor_savedgamejson.dat"));
    }

    [Fact]
    public void AWriteCutShortLeavesATemporaryFileThatTheCleanUpKnows()
    {
        string? temp = null;
        Assert.Throws<IOException>(() => _data.Write("save.dat", _ =>
        {
            // No save.dat exists yet, so the one file in the folder during the callback is the
            // temporary one. Its name is taken here because a failed write removes the file.
            temp = Directory.GetFiles(_data.Path).Single();
            throw new IOException("killed");
        }));
        Assert.True(AtomicFile.IsTemporaryName(Path.GetFileName(temp!)));
    }
}
