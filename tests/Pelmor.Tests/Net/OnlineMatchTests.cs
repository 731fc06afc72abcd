using Xunit.Abstractions;
using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>Two devices, each with its own copy of the game, find each other through the real server and play.</summary>
public sealed class OnlineMatchTests(ServerFixture server, ITestOutputHelper output) : IClassFixture<ServerFixture>
{
    private DeviceHandle Device(string name, int seed, double matchSeconds = 8) =>
        DeviceContext.Create(new DeviceOptions(name, seed, server.BaseUrl, matchSeconds));

    private static string Tail(DeviceHandle d) => d.LogTail();

    [Fact]
    public void TwoDevicesPlayAShortMatchToTheEndAndAgreeOnScoreAndClock()
    {
        var host = Device("Host FC", 11);
        // The second device starts searching a little later and finds the first one's match.
        Pacer.Run(1.0, host);
        var guest = Device("Guest FC", 12);

        Assert.True(Pacer.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 25, host, guest),
            "no match under way\n--- host\n" + Tail(host) + "\n--- guest\n" + Tail(guest));
        Assert.True(host.IsServer);
        Assert.False(guest.IsServer);
        Assert.Equal("Guest FC", host.RivalName);
        Assert.Equal("Host FC", guest.RivalName);

        // Mid-match both clocks read the same shared match time.
        Pacer.Run(3, host, guest);
        Assert.InRange(host.ServerTime - guest.ServerTime, -150, 150);
        Assert.InRange(host.RemainingTime - guest.RemainingTime, -0.4f, 0.4f);

        Assert.True(Pacer.RunUntil(() => host.MatchState == "OVER" && guest.MatchState == "OVER", 20, host, guest),
            "match did not end\n--- host\n" + Tail(host) + "\n--- guest\n" + Tail(guest));
        Pacer.Run(0.5, host, guest);
        Assert.Equal(host.TeamAScore, guest.TeamAScore);
        Assert.Equal(host.TeamBScore, guest.TeamBScore);
        Assert.Equal(0f, host.RemainingTime);
        Assert.Equal(0f, guest.RemainingTime);
        output.WriteLine($"score {host.TeamAScore}-{host.TeamBScore}; host sent {host.OutgoingUserBytes} B of commands ({host.OutgoingFullBytes} B on the wire), guest {guest.OutgoingUserBytes} B ({guest.OutgoingFullBytes} B)");
        // Both sides played: paths, passes and shots went across, and none was refused.
        Assert.True(host.OutgoingUserBytes > 100 && guest.OutgoingUserBytes > 100);
        Assert.False(host.HasLog("ResolveCommand dropped"), Tail(host));
        Assert.False(guest.HasLog("ResolveCommand dropped"), Tail(guest));
    }
}
