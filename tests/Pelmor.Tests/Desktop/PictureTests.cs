using System.Numerics;
using Pelmor.Desktop.Rendering;
using Pelmor.Platform.Content;
using Pelmor.Tests.Platform;

namespace Pelmor.Tests.Desktop;

public class PictureDecoderTests
{
    [Fact]
    public void PremultipliesAndTellsOpaquePicturesApart()
    {
        byte[] seeThrough = [200, 100, 50, 128, 10, 20, 30, 255];
        Assert.False(PictureDecoder.Premultiply(seeThrough));
        Assert.Equal(new byte[] { 100, 50, 25, 128, 10, 20, 30, 255 }, seeThrough);

        byte[] solid = [200, 100, 50, 255];
        Assert.True(PictureDecoder.Premultiply(solid));
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, solid);
    }

    [Fact]
    public void LargePicturesGetEveryLevelDownToOnePixelAveragingTheirPixels()
    {
        // A 256 × 64 picture, white on the left half and black on the right.
        const int w = 256, h = 64;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var v = x < w / 2 ? (byte)255 : (byte)0;
            var i = (y * w + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
            rgba[i + 3] = 255;
        }
        var picture = PictureDecoder.Decode(ImageCodec.EncodePng(w, h, rgba));

        Assert.True(picture.Opaque);
        Assert.Equal(9, picture.Levels.Count); // 256, 128, … 1 across
        Assert.Equal(4, picture.Levels[^1].Length);
        Assert.Equal(4 * 2, picture.Levels[^2].Length); // 2 × 1: a thin picture stops halving its short side at 1
        Assert.Equal(255, picture.Levels[^2][0]);
        Assert.Equal(0, picture.Levels[^2][4]);
        Assert.InRange(picture.Levels[^1][0], 127, 128);
        Assert.Equal(255, picture.Levels[^1][3]);
    }

    [Fact]
    public void SmallPicturesKeepOneLevel()
    {
        var picture = PictureDecoder.Decode(ImageCodec.EncodePng(2, 2, new byte[16]));
        Assert.Single(picture.Levels);
        Assert.False(picture.Opaque);
    }

    [Fact]
    public void PrefetchedPicturesAreHandedOutOnceAndMissingOnesAreNull()
    {
        using var folder = new TempFolder();
        var root = folder.Path;
        Directory.CreateDirectory(Path.Combine(root, "ui"));
        File.WriteAllBytes(Path.Combine(root, "ui", "dot.png"), ImageCodec.EncodePng(1, 1, [1, 2, 3, 255]));
        File.WriteAllText(Path.Combine(root, "ui", "broken.png"), "not a picture");
        var prefetch = new PicturePrefetch(new Resources(root));
        prefetch.StartFolder("ui");

        Assert.Equal(new byte[] { 1, 2, 3, 255 }, prefetch.Take("ui/dot")!.Levels[0]);
        Assert.Null(prefetch.Take("ui/broken"));
        Assert.Null(prefetch.Take("ui/missing"));
        // Taken again, it is read again rather than handed out twice.
        Assert.NotNull(prefetch.Take("ui/dot"));
    }

    [Fact]
    public void LargePicturesWaitUntilAskedForAndOneTakenEarlyIsNotDecodedAgain()
    {
        using var folder = new TempFolder();
        var root = folder.Path;
        Directory.CreateDirectory(Path.Combine(root, "ui"));
        File.WriteAllBytes(Path.Combine(root, "ui", "dot.png"), ImageCodec.EncodePng(1, 1, [1, 2, 3, 255]));
        // Noise does not compress: each file is larger than the limit.
        var random = new Random(7);
        foreach (var name in new[] { "backdrop", "poster" })
        {
            var noise = new byte[300 * 300 * 4];
            random.NextBytes(noise);
            var png = ImageCodec.EncodePng(300, 300, noise);
            Assert.True(png.Length > PicturePrefetch.LargeFileBytes);
            File.WriteAllBytes(Path.Combine(root, "ui", name + ".png"), png);
        }
        var prefetch = new PicturePrefetch(new Resources(root));
        prefetch.StartFolder("ui");

        Assert.True(prefetch.IsStarted("ui/dot"));
        Assert.False(prefetch.IsStarted("ui/backdrop"));
        Assert.Equal(300, prefetch.Take("ui/poster")!.Width);

        prefetch.StartLarge();
        Assert.True(prefetch.IsStarted("ui/backdrop"));
        Assert.False(prefetch.IsStarted("ui/poster"));
        Assert.Equal(300, prefetch.Take("ui/backdrop")!.Height);
    }
}

public class ConvexContainsTests
{
    private static readonly Vector2[] Square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(0, 0, true)]       // a corner
    [InlineData(10.4f, 5, true)]   // within half a pixel of an edge
    [InlineData(10.6f, 5, false)]
    [InlineData(-1, 5, false)]
    [InlineData(5, 11, false)]
    public void PointsInsideEitherWinding(float x, float y, bool inside)
    {
        Assert.Equal(inside, ConvexClip.Contains(Square, new Vector2(x, y)));
        Assert.Equal(inside, ConvexClip.Contains(Square.Reverse().ToArray(), new Vector2(x, y)));
    }

    [Fact]
    public void ADegeneratePolygonContainsNothing() =>
        Assert.False(ConvexClip.Contains([new(0, 0), new(5, 5), new(10, 10)], new Vector2(5, 5)));
}
