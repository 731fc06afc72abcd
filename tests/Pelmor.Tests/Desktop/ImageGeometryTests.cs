using System.Numerics;
using Pelmor.Desktop.Rendering;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Desktop;

public class ImageGeometryTests
{
    private static readonly RectF Rect = new(-100, -50, 200, 100);

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial, 1f, 1f)]
    [InlineData(FillMethod.Radial, 0f, 0f)]
    [InlineData(FillMethod.Horizontal, -1f, 0f)]
    [InlineData(FillMethod.Horizontal, 2f, 1f)]
    public void FilledShareOfTheRectangleFollowsTheFillAmount(FillMethod method, float fill, float share)
    {
        foreach (var rounded in new[] { false, true })
        {
            var buffer = new PolygonBuffer();
            if (rounded) ImageGeometry.RoundedRectangle(Rect, 30, fill, method, buffer);
            else ImageGeometry.Rectangle(Rect, fill, method, buffer);
            Assert.Equal(share * Rect.Width * Rect.Height, buffer.TotalArea(), 0.5f);
        }
    }

    [Fact]
    public void HorizontalFillGrowsFromTheLeftAndVerticalFromTheBottom()
    {
        var h = new PolygonBuffer();
        ImageGeometry.Rectangle(Rect, 0.25f, FillMethod.Horizontal, h);
        Assert.All(h.Positions, p => Assert.InRange(p.X, -100, -50));
        Assert.Equal(0.25f, h.Uvs.Max(uv => uv.X), 3);

        var v = new PolygonBuffer();
        ImageGeometry.Rectangle(Rect, 0.5f, FillMethod.Vertical, v);
        Assert.All(v.Positions, p => Assert.InRange(p.Y, -50, 0));
        Assert.Equal(0.5f, v.Uvs.Min(uv => uv.Y), 3); // texture rows run downwards
    }

    [Fact]
    public void RadialFillStartsAtTwelveOClockAndTurnsClockwise()
    {
        var quarter = new PolygonBuffer();
        ImageGeometry.Rectangle(Rect, 0.25f, FillMethod.Radial, quarter);
        // A quarter is the top right quadrant.
        Assert.All(quarter.Positions, p => Assert.True(p.X >= -1e-3f && p.Y >= -1e-3f, p.ToString()));
    }

    [Fact]
    public void RoundedCornersKeepTheirRadiusAndSampleTheDiscQuarters()
    {
        var buffer = new PolygonBuffer();
        ImageGeometry.RoundedRectangle(new RectF(0, 0, 400, 100), 30, 1, FillMethod.Horizontal, buffer);
        Assert.Equal(9, buffer.Polygons.Count);
        var first = buffer.Polygons[0]; // bottom left corner
        var cornerPoints = Enumerable.Range(first.Start, first.Count).Select(i => buffer.Positions[i]).ToList();
        Assert.Equal(30, cornerPoints.Max(p => p.X), 3);
        Assert.Equal(30, cornerPoints.Max(p => p.Y), 3);
        var uvs = Enumerable.Range(first.Start, first.Count).Select(i => buffer.Uvs[i]).ToList();
        Assert.Equal((0f, 0.5f), (uvs.Min(u => u.X), uvs.Max(u => u.X)));
        Assert.Equal((0.5f, 1f), (uvs.Min(u => u.Y), uvs.Max(u => u.Y)));
    }

    [Fact]
    public void RadiusIsHeldToHalfTheShorterSide()
    {
        Assert.Equal(50, ImageGeometry.ClampRadius(new RectF(0, 0, 400, 100), 500));
        Assert.Equal(0, ImageGeometry.ClampRadius(new RectF(0, 0, 400, 100), -3));
    }

    [Fact]
    public void PreservedAspectFitsCentred()
    {
        var fit = ImageGeometry.FitAspect(new RectF(0, 0, 400, 100), 64, 64);
        Assert.Equal(new RectF(150, 0, 100, 100), fit);
    }

    [Fact]
    public void DiscTextureIsOpaqueInsideAndClearOutside()
    {
        var pixels = ShapeTextures.DiscPixels(32);
        Assert.Equal(255, pixels[16 * 32 + 16].A);
        Assert.Equal(0, pixels[0].A);
        Assert.Equal(pixels[3 * 32 + 5], pixels[(31 - 3) * 32 + (31 - 5)]); // symmetric
        Assert.Equal(64, ShapeTextures.SizeFor(33));
        Assert.Equal(ShapeTextures.MaxSize, ShapeTextures.SizeFor(1e6f));
    }
}
