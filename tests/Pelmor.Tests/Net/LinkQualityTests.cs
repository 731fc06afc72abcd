using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>
/// The monitor on a real bad line: the host reaches the relay through a shaper that adds latency
/// and loss, the guest directly. Pings and round trips are the real ones through the line.
/// </summary>
public sealed class LinkQualityTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();
    private readonly List<IDisposable> _owned = new();

    public Task InitializeAsync() => server.InitializeAsync();

    public Task DisposeAsync()
    {
        foreach (var d in _owned) d.Dispose();
        return server.DisposeAsync();
    }

    private (DeviceHandle host, DeviceHandle guest) PlayingThrough(UdpLinkShaper line, int seed, double matchSeconds = 120)
    {
        _owned.Add(line);
        var host = DeviceContext.Create(new DeviceOptions("Far FC", seed, server.BaseUrl, MatchSeconds: matchSeconds, RelayOverride: line.Address));
        _owned.Add(host);
        Pacer.Run(1.0, host);
        var guest = DeviceContext.Create(new DeviceOptions("Near FC", seed + 1, server.BaseUrl, MatchSeconds: matchSeconds));
        _owned.Add(guest);
        Assert.True(Pacer.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 30, host, guest),
            "--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail());
        return (host, guest);
    }

    [Fact]
    public void SlowLineWarnsBothUsers()
    {
        // About 170 ms a ping: slow, not terrible.
        var (host, guest) = PlayingThrough(new UdpLinkShaper(server.RelayPort, oneWayDelayMs: 85, lossChance: 0), 51);
        Assert.True(Pacer.RunUntil(() => host.LocalWarningShowing, 16, host, guest), host.LogTail());
        Assert.Equal("Slow", host.ConnStat);
        Assert.True(Pacer.RunUntil(() => guest.RivalWarningShowing, 3, host, guest), guest.LogTail());
        Assert.False(guest.LocalWarningShowing);
        Assert.Equal("PLAYING", host.MatchState);
    }

    [Fact]
    public void TerribleLineEndsTheMatchAndTheRivalWins()
    {
        var (host, guest) = PlayingThrough(new UdpLinkShaper(server.RelayPort, oneWayDelayMs: 130, lossChance: 0), 61);
        Assert.True(Pacer.RunUntil(() => host.HasLog("Disconnect because of Terrible connection!"), 16, host, guest), host.LogTail());
        Assert.False(host.HasMatchObject);
        Assert.True(Pacer.RunUntil(() => guest.MatchState == "OVER", 9, guest), guest.LogTail());
        Assert.Equal((3, 0), (guest.MyScore, guest.RivalScore));
    }

    [Fact]
    public void LossyLineLosesNoCommand()
    {
        // Every fifth datagram lost each way: the reliable channels resend, and both sides end the match agreeing.
        var (host, guest) = PlayingThrough(new UdpLinkShaper(server.RelayPort, oneWayDelayMs: 15, lossChance: 0.2, seed: 7), 71, matchSeconds: 10);
        Assert.True(Pacer.RunUntil(() => host.MatchState == "OVER" && guest.MatchState == "OVER", 20, host, guest),
            "--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail());
        Pacer.Run(1, host, guest);
        Assert.Equal((host.TeamAScore, host.TeamBScore), (guest.TeamAScore, guest.TeamBScore));
        Assert.False(host.HasLog("ResolveCommand dropped"));
        Assert.False(guest.HasLog("ResolveCommand dropped"));
        Assert.True(host.PingSamples > 0);
    }
}
