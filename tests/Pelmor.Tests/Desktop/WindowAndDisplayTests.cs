/*
 * Checks the start-up decisions that depend on the display: the window size, whether the video
 * driver puts the window on a screen, and the shader level. They are called as plain functions on
 * numbers and strings, so no window or graphics device is opened here.
 */
using Pelmor.Desktop.Hosting;

namespace Pelmor.Tests.Desktop;

public class WindowAndDisplayTests
{
    /// <summary>
    /// The height limit is 80 less than the screen's: 1024 leaves 944, and 1920 leaves 1840, which
    /// makes 1080 × 1840 / 1920 = 1035 wide. The width may use the whole screen.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]     // fits: as asked
    [InlineData(2000, 4000, 1280, 1024, 472, 944)]   // too tall: shrunk, same shape
    [InlineData(4000, 1000, 1280, 1024, 1280, 320)]  // too wide
    [InlineData(1080, 1920, 1080, 1920, 1035, 1840)] // the screen's own size still leaves room for the title bar
    [InlineData(800, 600, 0, 0, 800, 600)]           // no screen size known
    public void AWindowLargerThanTheScreenIsFittedToItWithItsShape(int w, int h, int sw, int sh, int ew, int eh)
    {
        var (fw, fh) = WindowFit.Fit(w, h, sw, sh);
        Assert.Equal((ew, eh), (fw, fh));
        Assert.True(fw <= Math.Max(sw, w) && fh <= Math.Max(sh, h));
        // Whole-pixel sizes cannot keep the ratio exactly, so it is compared to two decimals.
        Assert.Equal((double)w / h, (double)fw / fh, 2);
    }

    /// <summary>
    /// A driver that shows nothing is a problem unless it was requested by name; a missing driver
    /// name counts as one too.
    /// </summary>
    [Theory]
    [InlineData("x11", null, ":0", false)]
    [InlineData("wayland", null, null, false)]
    [InlineData("offscreen", null, ":199", true)]
    [InlineData("dummy", null, null, true)]
    [InlineData(null, null, ":5", true)]
    [InlineData("offscreen", "offscreen", ":199", false)] // asked for on purpose
    public void AWindowOnNoScreenIsAStartUpFailure(string? driver, string? requested, string? display, bool fails)
    {
        var problem = VideoDriverCheck.Problem(driver, requested, display);
        Assert.Equal(fails, problem != null);
        if (problem != null && display != null) Assert.Contains("DISPLAY=" + display, problem);
    }
}

public class GlFactsTests
{
    /// <summary>
    /// Major version and first minor digit form the level, whatever text stands around them. An
    /// empty string gives null rather than zero.
    /// </summary>
    [Theory]
    [InlineData("4.50", 45)]
    [InlineData("4.60 NVIDIA", 46)]
    [InlineData("1.20", 12)]
    [InlineData("OpenGL ES GLSL ES 3.20", 32)]
    [InlineData("", null)]
    public void ShaderLevelComesFromTheShadingLanguageVersion(string glsl, int? level) =>
        Assert.Equal(level, Pelmor.Desktop.Rendering.GlFacts.ShaderLevel(glsl));
}
