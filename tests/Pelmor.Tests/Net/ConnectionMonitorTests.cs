using Pelmor.Platform.Scene;
using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>
/// The link grade during an online match, over the in-memory relay whose pings and round trips a
/// test sets. The rival is scripted: it exchanges team records and then says a word a second.
/// </summary>
public sealed class ConnectionMonitorTests
{
    private static readonly string White = new Color(1, 1, 1, 1).ToString();
    private static readonly string Green = new Color(0, 1, 0, 1).ToString();
    private static readonly string Yellow = new Color(1, 235f / 255f, 4f / 255f, 1).ToString();
    private static readonly string Red = new Color(1, 0, 0, 1).ToString();

    /// <summary>A device hosting an online match against the scripted rival, its monitor half a second into its first round.</summary>
    private static DeviceHandle Monitored()
    {
        var d = DeviceContext.Create(new DeviceOptions("Me", 3, Devices.Device.LoopbackUrl, MatchSeconds: 600, Online: false));
        d.SetLink(20, 30);
        d.Search();
        Assert.True(Pacer.FramesUntil(() => d.HasMatchInfo, 1, d) >= 0);
        d.AttachRawRival();
        Assert.True(Pacer.FramesUntil(() => d.RivalReceived.StartsWith("6", StringComparison.Ordinal), 1, d) >= 0, d.LogTail());
        d.RivalSendsTeam("Scripted FC");
        Assert.True(Pacer.FramesUntil(() => d.IsMonitoring, 5, d) >= 0, d.LogTail());
        Pacer.FramesUntil(() => false, 0.5, d);
        return d;
    }

    /// <summary>One ping sample: a round starts the ping, the next one records it.</summary>
    private static void Sample(DeviceHandle d, int pingMs)
    {
        d.SetLink(pingMs, 30);
        Pacer.FramesUntil(() => false, 2, d);
    }

    public static TheoryData<int[], int, string, string, bool> Grades() => new()
    {
        { [20, 30, 40, 50], 0, "Not_Ready", White, false },
        { [50, 60, 70, 80, 90], 70, "Perfect", Green, false },
        { [120, 130, 140, 150, 160], 140, "Good", Yellow, false },
        { [150, 160, 170, 180, 190], 170, "Slow", Red, true },
        // Six samples: the oldest 100 goes the next time the average is read.
        { [100, 100, 100, 100, 100, 150], 110, "Good", Yellow, false },
        // A ping slower than 190 ms counts as 190.
        { [100, 100, 100, 100, 900], 118, "Good", Yellow, false },
    };

    [Theory]
    [MemberData(nameof(Grades))]
    public void AveragePingGradesTheLink(int[] pings, int average, string stat, string marker, bool warned)
    {
        using var d = Monitored();
        foreach (var p in pings) Sample(d, p);
        Assert.Equal(average, d.AveragePing);
        Assert.Equal(stat, d.ConnStat);
        Assert.Equal(marker, d.MarkerColor);
        Assert.Equal(warned, d.LocalWarningShowing);
        Assert.Equal(warned ? 1 : 0, d.RivalReceived.Split(',').Count(c => c == "15"));
        Assert.Equal("PLAYING", d.MatchState);
    }

    [Fact]
    public void SlowLinkWarnsTheRivalOnceWhileTheWarningShowsAndAgainAfterItHid()
    {
        using var d = Monitored();
        foreach (var p in new[] { 160, 160, 160, 160, 160 }) Sample(d, p);
        Assert.True(d.LocalWarningShowing);
        Pacer.FramesUntil(() => false, 3, d);
        Assert.Equal(1, d.RivalReceived.Split(',').Count(c => c == "15"));
        // Shown 0.5 s, held 5 s, hidden in 0.5 s: the next slow round shows it again.
        Assert.True(Pacer.FramesUntil(() => d.RivalReceived.Split(',').Count(c => c == "15") == 2, 5, d) > 0);
    }

    [Fact]
    public void RivalsSlowLinkNoticeShowsTheRivalWarning()
    {
        using var d = Monitored();
        d.RivalSends([15]);
        Pacer.FramesUntil(() => false, 0.6, d);
        Assert.True(d.RivalWarningShowing);
        Assert.False(d.LocalWarningShowing);
        // A notice while it shows changes nothing, and nothing is sent back.
        d.RivalSends([15]);
        Pacer.FramesUntil(() => false, 6, d);
        Assert.False(d.RivalWarningShowing);
        Assert.DoesNotContain("15", d.RivalReceived.Split(','));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(400)]
    public void TerribleLinkEndsTheMatch(int pingMs)
    {
        using var d = Monitored();
        for (var i = 0; i < 5; i++) Sample(d, pingMs);
        Assert.True(d.HasLog("Disconnect because of Terrible connection!"));
        Assert.False(d.HasMatchObject);
        Assert.False(d.IsMonitoring);
        Assert.Equal(-1, d.HostId);
    }

    [Fact]
    public void RoundTripAverageWaitsForTenRounds()
    {
        using var d = Monitored();
        Pacer.FramesUntil(() => false, 9, d);
        Assert.Equal(0, d.AverageRtt);
        Pacer.FramesUntil(() => false, 1, d);
        Assert.Equal(30, d.AverageRtt);
        Assert.StartsWith("30 (30)\n", d.ConnStatText, StringComparison.Ordinal);
    }
}
