using Pelmor.Desktop.Device;
using Pelmor.Desktop.Diagnostics;

namespace Pelmor.Tests.Desktop;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://pelmor.example.org/store", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@example.org?subject=Pelmor", true)]
    [InlineData("market://details?id=com.pelmor", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://exa mple.org", false)]
    [InlineData("https://example.org/\nrm", false)]
    [InlineData("mailto:", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailAddressesAreOpened(string url, bool allowed) => Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
}

public class FrameStatsTests
{
    [Fact]
    public void PercentilesUseTheNearestRank()
    {
        var stats = new FrameStats();
        for (var i = 100; i >= 1; i--) stats.Add(i);
        Assert.Equal(50, stats.Percentile(50));
        Assert.Equal(99, stats.Percentile(99));
        Assert.Equal(100, stats.Percentile(100));
        Assert.Equal(100, stats.Max);
        Assert.Contains("p99 99.00 ms", stats.Summary());
    }

    [Fact]
    public void NoFramesReportZero() => Assert.Equal(0, new FrameStats().Percentile(99));

    [Fact]
    public void TheSummaryNamesItsProgram()
    {
        var stats = new FrameStats("Empty window");
        stats.Add(1);
        Assert.StartsWith("Empty window frame times over 1 frames", stats.Summary());
        Assert.StartsWith("Pelmor frame times", new FrameStats().Summary());
    }
}
