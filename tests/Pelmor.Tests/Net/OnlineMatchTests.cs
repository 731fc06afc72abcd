using Xunit.Abstractions;
using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>
/// Two devices, each with its own copy of the game, find each other through the real server and
/// play over real UDP. The session's logic is tested on the in-memory relay; these runs check
/// that it holds end to end.
/// </summary>
[Collection(RealNetworkCollection.Name)]
public sealed class OnlineMatchTests(ITestOutputHelper output) : IAsyncLifetime
{
    // A server per test: a match left listed by one test must never be joined by the next.
    private readonly ServerFixture server = new();

    public Task InitializeAsync() => server.InitializeAsync();
    public Task DisposeAsync()
    {
        foreach (var d in _devices) d.Dispose();
        return server.DisposeAsync();
    }

    private readonly List<DeviceHandle> _devices = new();

    private DeviceHandle Device(string name, int seed, double matchSeconds = 8)
    {
        var d = DeviceContext.Create(new DeviceOptions(name, seed, server.BaseUrl, matchSeconds));
        _devices.Add(d);
        return d;
    }

    private static string Tail(DeviceHandle d) => d.LogTail(300);

    [Fact]
    public void TwoDevicesPlayAShortMatchToTheEndAndAgreeOnScoreAndClock()
    {
        var host = Device("Host FC", 11);
        // The second device searches once the first one's match is on the matchmaker (sign-in and
        // create take their time on a loaded machine), so it finds that match.
        Assert.True(Pacer.RunUntil(() => host.HasLog("Search, waiting rival"), 10, host), Tail(host));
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

        // The clock stands still for 7.5 s after every goal: the wait allows for several.
        Assert.True(Pacer.RunUntil(() => host.MatchState == "OVER" && guest.MatchState == "OVER", 45, host, guest),
            "match did not end\n--- host\n" + Tail(host) + "\n--- guest\n" + Tail(guest));
        Pacer.Run(0.5, host, guest);
        Assert.Equal(host.TeamAScore, guest.TeamAScore);
        Assert.Equal(host.TeamBScore, guest.TeamBScore);
        // Each device checked every goal and the end with the other, and they never disagreed
        // (the last check may still be on its way).
        var checks = host.TeamAScore + host.TeamBScore + 1;
        Pacer.RunUntil(() => host.CountLog("Match check agrees") >= checks && guest.CountLog("Match check agrees") >= checks, 5, host, guest);
        Assert.Equal(checks, host.CountLog("Match check agrees"));
        Assert.Equal(checks, guest.CountLog("Match check agrees"));
        Assert.Equal(0, host.CountLog("Match check disagrees") + guest.CountLog("Match check disagrees"));
        Assert.Equal(0f, host.RemainingTime);
        // The joining device ends when the host's OVER arrives; its own clock may trail by a frame.
        Assert.InRange(guest.RemainingTime, 0f, 0.05f);
        output.WriteLine($"score {host.TeamAScore}-{host.TeamBScore}; host sent {host.OutgoingUserBytes} B of commands ({host.OutgoingFullBytes} B on the wire), guest {guest.OutgoingUserBytes} B ({guest.OutgoingFullBytes} B)");
        // Both ask to play again: a new match against the same rival, on the same connection, with no new search.
        var (firstHost, firstGuest) = (host.MatchObjectId, guest.MatchObjectId);
        host.RequestRematch();
        Pacer.Run(0.5, host, guest);
        Assert.Equal("OVER", guest.MatchState);
        guest.RequestRematch();
        Assert.True(Pacer.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 12, host, guest),
            "no rematch\n--- host\n" + Tail(host) + "\n--- guest\n" + Tail(guest));
        Assert.NotEqual(firstHost, host.MatchObjectId);
        Assert.NotEqual(firstGuest, guest.MatchObjectId);
        Assert.Equal("Guest FC", host.RivalName);
        Assert.True(host.CountLog("NetManager searchAndJoinMatch") == 1, Tail(host));
        Assert.True(host.CountLog("CmdSendTeamInfo") == 1, Tail(host));

        // Both sides played: paths, passes and shots went across, and none was refused.
        Assert.True(host.OutgoingUserBytes > 100 && guest.OutgoingUserBytes > 100);
        Assert.False(host.HasLog("ResolveCommand dropped"), Tail(host));
        Assert.False(guest.HasLog("ResolveCommand dropped"), Tail(guest));
    }
}
