/*
 * Checks how pictures are packed onto an atlas page and how they are padded before they go there.
 * The first test feeds one ShelfPacker a fixed sequence of sizes, so each placement depends on
 * those before it. The second calls the static WithBorder on raw RGBA bytes and shares nothing
 * with the first.
 */
using Pelmor.Desktop.Rendering;

namespace Pelmor.Tests.Desktop;

public class SpriteAtlasTests
{
    [Fact]
    public void ShelvesFillARowThenStartAboveItsTallestAndNeverOverlap()
    {
        var packer = new ShelfPacker(100);
        var placed = new List<(int X, int Y, int W, int H)>();
        // The rows come out 30, 50, 5 and 15 high, which add up to 100, so the last picture just
        // fits. A changed size or order shifts the later positions.
        foreach (var (w, h) in new[] { (40, 30), (40, 10), (40, 20), (60, 50), (30, 5), (100, 15) })
        {
            Assert.True(packer.TryPlace(w, h, out var x, out var y));
            placed.Add((x, y, w, h));
        }
        Assert.Equal((0, 0), (placed[1].X - 40, placed[1].Y));
        Assert.Equal((0, 30), (placed[2].X, placed[2].Y)); // the first row was full; the next starts above its 30-high picture
        Assert.All(placed, r => Assert.True(r.X + r.W <= 100 && r.Y + r.H <= 100));
        for (var i = 0; i < placed.Count; i++)
        for (var j = i + 1; j < placed.Count; j++)
        {
            var (a, b) = (placed[i], placed[j]);
            // The comparisons are strict, so pictures that merely share an edge do not count as
            // overlapping.
            Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
        }

        Assert.False(packer.TryPlace(10, 20, out _, out _)); // the last shelf reaches the top of the page
        Assert.False(new ShelfPacker(100).TryPlace(101, 1, out _, out _));
    }

    [Fact]
    public void TheBorderRepeatsTheEdgePixelsSoFilteringAtTheEdgeReadsThePictureItself()
    {
        // 2 × 1: a red pixel and a blue one.
        byte[] rgba = [255, 0, 0, 255, 0, 0, 255, 255];
        // A border of 2 on both sides turns 2 × 1 into 6 × 5. The source pixels land in columns 2
        // and 3, so columns 0 to 2 are red and 3 to 5 blue.
        var bordered = SpriteAtlas.WithBorder(rgba, 2, 1, 2);

        const int w = 6, h = 5;
        Assert.Equal(w * h * 4, bordered.Length);
        byte[] Pixel(int x, int y) => bordered.AsSpan((y * w + x) * 4, 4).ToArray();
        for (var y = 0; y < h; y++)
        {
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(0, y));
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(2, y));
            Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(3, y));
            Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(5, y));
        }
    }
}
