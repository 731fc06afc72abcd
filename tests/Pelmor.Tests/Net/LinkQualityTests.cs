using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>
/// The monitor on a bad line: the host reaches the in-memory relay through a line that adds
/// latency and loss, the guest directly. Pings and round trips are the ones through the line.
/// </summary>
public sealed class LinkQualityTests : IDisposable
{
    private readonly WorldHandle _world = new(seed: 5);

    public void Dispose() => _world.Dispose();

    private (DeviceHandle host, DeviceHandle guest) PlayingThrough(int oneWayDelayMs, double lossChance, int seed, double matchSeconds = 120)
    {
        var host = _world.Device("Far FC", seed, matchSeconds, oneWayDelayMs, lossChance);
        _world.Run(1.0, host);
        var guest = _world.Device("Near FC", seed + 1, matchSeconds);
        Assert.True(_world.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 30, host, guest),
            "--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail());
        return (host, guest);
    }

    [Fact]
    public void SlowLineWarnsBothUsers()
    {
        // About 170 ms a ping: slow, not terrible.
        var (host, guest) = PlayingThrough(oneWayDelayMs: 75, lossChance: 0, seed: 51);
        Assert.True(_world.RunUntil(() => host.LocalWarningShowing, 16, host, guest), host.LogTail());
        Assert.Equal("Slow", host.ConnStat);
        Assert.True(_world.RunUntil(() => guest.RivalWarningShowing, 3, host, guest), guest.LogTail());
        Assert.False(guest.LocalWarningShowing);
        Assert.Equal("PLAYING", host.MatchState);
        // The read-out shows the round trip through both lines and the ping through the slow one.
        Assert.Equal(170, host.AverageRtt);
        Assert.Equal(170, host.AveragePing);
    }

    [Fact]
    public void TerribleLineEndsTheMatchAndTheRivalWins()
    {
        var (host, guest) = PlayingThrough(oneWayDelayMs: 120, lossChance: 0, seed: 61);
        Assert.True(_world.RunUntil(() => host.HasLog("Disconnect because of Terrible connection!"), 16, host, guest), host.LogTail());
        Assert.False(host.HasMatchObject);
        Assert.Equal("0/0/0", host.Results);
        Assert.True(_world.RunUntil(() => guest.MatchState == "OVER", 9, host, guest), guest.LogTail());
        Assert.Equal((3, 0), (guest.MyScore, guest.RivalScore));
    }

    [Fact]
    public void LossyLineLosesNoCommand()
    {
        // Every fifth datagram lost each way: the reliable channels resend, and both sides end the match agreeing.
        var (host, guest) = PlayingThrough(oneWayDelayMs: 15, lossChance: 0.2, seed: 71, matchSeconds: 10);
        // The clock stands still for 7.5 s after every goal, and the computer sides do score.
        Assert.True(_world.RunUntil(() => host.MatchState == "OVER" && guest.MatchState == "OVER", 60, host, guest),
            "--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail());
        _world.Run(1, host, guest);
        Assert.Equal((host.TeamAScore, host.TeamBScore), (guest.TeamAScore, guest.TeamBScore));
        Assert.False(host.HasLog("ResolveCommand dropped"));
        Assert.False(guest.HasLog("ResolveCommand dropped"));
        Assert.True(host.PingSamples > 0);
    }
}
