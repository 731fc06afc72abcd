using Pelmor.Desktop.Hosting;
using Pelmor.Desktop.Text;
using Pelmor.Tests.Platform;

namespace Pelmor.Tests.Desktop;

public class FontTests
{
    [Fact]
    public void AMissingFontSaysWhatToInstall()
    {
        using var empty = new TempFolder();
        var e = Assert.Throws<StartupException>(() => FontLocator.Find(FontLocator.RegularFile, [empty.Path]));
        Assert.Contains("fonts-dejavu-core", e.Message);
        Assert.Contains(empty.Path, e.Message);
    }

    [Fact]
    public void FontIsTakenFromTheFirstFolderThatHasIt()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        File.WriteAllBytes(b.File("X.ttf"), [0]);
        Assert.Equal(b.File("X.ttf"), FontLocator.Find("X.ttf", [a.Path, b.Path]));
    }

    [Fact]
    public void TheInstalledFaceDrawsTurkishAndMeasuresLikeItDraws()
    {
        using var fonts = FontSet.Load();
        var measurer = new FontTextMeasurer(fonts);
        var one = measurer.Measure("Ğ", 40);
        var two = measurer.Measure("ĞĞ", 40);
        Assert.True(one.X > 10 && two.X > one.X * 1.8f, one + " " + two);
        Assert.Equal(2 * measurer.Measure("a", 40).Y, measurer.Measure("a\nb", 40).Y, 0.01f);
        Assert.Equal(0, measurer.Measure("", 40).X);
    }

    [Fact]
    public void AFileThatIsNoFontIsAStartupError()
    {
        using var dir = new TempFolder();
        var bogus = dir.File("bogus.ttf");
        File.WriteAllText(bogus, "not a font");
        Assert.Throws<StartupException>(() => FontSet.Load(bogus, bogus, bogus));
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(31.6f, 32)]
    [InlineData(61f, 62)]
    [InlineData(130f, 132)]
    [InlineData(99999f, 1024)]
    public void PixelSizesComeInSteps(float pixels, int expected) => Assert.Equal(expected, FontSet.QuantizePixelSize(pixels));
}

public class TrueTypeCheckTests
{
    private static byte[] Header(uint version, params (string Tag, uint Offset, uint Length)[] tables)
    {
        var bytes = new byte[12 + tables.Length * 16 + 64];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes, version);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tables.Length);
        for (var i = 0; i < tables.Length; i++)
        {
            var e = bytes.AsSpan(12 + i * 16);
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(e);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(e[8..], tables[i].Offset);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(e[12..], tables[i].Length);
        }
        return bytes;
    }

    private static readonly string[] Tags = { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" };

    [Fact]
    public void TheInstalledFontPasses() =>
        Assert.Null(TrueTypeCheck.Problem(File.ReadAllBytes(FontLocator.Find(FontLocator.RegularFile))));

    [Fact]
    public void DamagedFilesAreRefusedBeforeTheRasteriserReadsThem()
    {
        Assert.Contains("too short", TrueTypeCheck.Problem("not a font"u8));
        Assert.Contains("not a TrueType", TrueTypeCheck.Problem(new byte[64]));
        Assert.Contains("past the end", TrueTypeCheck.Problem(Header(0x00010000, Tags.Select(t => (t, 12u, t == "glyf" ? 1_000_000u : 4u)).ToArray())));
        Assert.Contains("no glyf", TrueTypeCheck.Problem(Header(0x00010000, Tags.Where(t => t != "glyf").Select(t => (t, 12u, 4u)).ToArray())));
        Assert.Null(TrueTypeCheck.Problem(Header(0x00010000, Tags.Select(t => (t, 12u, 4u)).ToArray())));
    }
}
