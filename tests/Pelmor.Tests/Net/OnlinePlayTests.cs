using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>
/// Two devices find each other on the in-memory matchmaker and relay and play, on network time
/// that moves with their frames: the whole session, and every way a rival goes.
/// </summary>
public sealed class OnlinePlayTests : IDisposable
{
    private readonly WorldHandle _world = new(seed: 1);

    public void Dispose() => _world.Dispose();

    private static string Tails(DeviceHandle host, DeviceHandle guest) => "--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail();

    /// <summary>The first device opens a match, the second finds it a second later; both lines a little slow.</summary>
    private (DeviceHandle host, DeviceHandle guest) Pair(int seed, double matchSeconds, int oneWayDelayMs = 20)
    {
        var host = _world.Device("Host FC", seed, matchSeconds, oneWayDelayMs);
        _world.Run(1.0, host);
        var guest = _world.Device("Guest FC", seed + 1, matchSeconds, oneWayDelayMs);
        Assert.True(_world.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 25, host, guest), Tails(host, guest));
        return (host, guest);
    }

    [Fact]
    public void TwoDevicesPlayAShortMatchToTheEndAgreeAndPlayAgain()
    {
        var (host, guest) = Pair(11, matchSeconds: 8);
        Assert.True(host.IsServer);
        Assert.False(guest.IsServer);
        Assert.Equal("Guest FC", host.RivalName);
        Assert.Equal("Host FC", guest.RivalName);

        // Mid-match both clocks read the same shared match time.
        _world.Run(3, host, guest);
        Assert.InRange(host.ServerTime - guest.ServerTime, -50, 50);
        Assert.InRange(host.RemainingTime - guest.RemainingTime, -0.1f, 0.1f);

        Assert.True(_world.RunUntil(() => host.MatchState == "OVER" && guest.MatchState == "OVER", 30, host, guest), Tails(host, guest));
        _world.Run(0.5, host, guest);
        Assert.Equal((host.TeamAScore, host.TeamBScore), (guest.TeamAScore, guest.TeamBScore));
        // Each device checked every goal and the end with the other, and they never disagreed.
        var checks = host.TeamAScore + host.TeamBScore + 1;
        Assert.Equal(checks, host.CountLog("Match check agrees"));
        Assert.Equal(checks, guest.CountLog("Match check agrees"));
        Assert.Equal(0, host.CountLog("Match check disagrees") + guest.CountLog("Match check disagrees"));
        Assert.Equal(0f, host.RemainingTime);
        Assert.InRange(guest.RemainingTime, 0f, 0.05f);
        // The host's normal end counts the match; the joining device's progress stays as it was.
        Assert.Equal("1/1/" + (host.MyScore > host.RivalScore ? 1 : 0), host.Results);
        Assert.Equal("0/0/0", guest.Results);

        // Both ask to play again: a new match against the same rival, on the same connection.
        var (firstHost, firstGuest) = (host.MatchObjectId, guest.MatchObjectId);
        host.RequestRematch();
        _world.Run(0.5, host, guest);
        Assert.Equal("OVER", guest.MatchState);
        guest.RequestRematch();
        Assert.True(_world.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 12, host, guest), Tails(host, guest));
        Assert.NotEqual(firstHost, host.MatchObjectId);
        Assert.NotEqual(firstGuest, guest.MatchObjectId);
        Assert.Equal("Guest FC", host.RivalName);
        Assert.Equal(1, host.CountLog("NetManager searchAndJoinMatch"));
        Assert.Equal(1, host.CountLog("CmdSendTeamInfo"));

        Assert.True(host.OutgoingUserBytes > 100 && guest.OutgoingUserBytes > 100);
        Assert.False(host.HasLog("ResolveCommand dropped"), host.LogTail());
        Assert.False(guest.HasLog("ResolveCommand dropped"), guest.LogTail());
    }

    [Fact]
    public void EachDevicesReplayOfAnOnlineMatchPlaysTheSameMatchAgain()
    {
        var (host, guest) = Pair(41, matchSeconds: 8);
        Assert.True(_world.RunUntil(() => host.MatchState == "OVER" && guest.MatchState == "OVER", 30, host, guest), Tails(host, guest));
        Assert.Equal("replay verified", host.VerifyOwnReplay());
        Assert.Equal("replay verified", guest.VerifyOwnReplay());
    }

    [Fact]
    public void RivalThatFallsSilentLosesThreeNilWithinSevenSeconds()
    {
        var (host, guest) = Pair(21, matchSeconds: 60);
        _world.Run(1.0, host, guest);
        var scoreBefore = (host.TeamAScore, host.TeamBScore);
        var silentFrom = host.RealTime;

        // The guest's game stops dead (frozen): no frame, no command, but its line stays up.
        Assert.True(_world.RunUntil(() => host.MatchState == "OVER", 9, host), host.LogTail());
        Assert.InRange(host.RealTime - silentFrom, 0, 7.2);
        Assert.True(host.HasLog("Match matchFinished rivalLeft: True"));
        Assert.False(host.HasLog("the relay fell silent too"));
        if (scoreBefore.Item1 <= scoreBefore.Item2) Assert.Equal((3, 0), (host.MyScore, host.RivalScore));
        else Assert.True(host.MyScore > host.RivalScore);
    }

    [Theory]
    [InlineData("closes the game")]
    [InlineData("leaves the match")]
    public void RivalThatGoesLosesAtOnce(string how)
    {
        var (host, guest) = Pair(31, matchSeconds: 60);
        _world.Run(1.0, host, guest);
        var leftAt = host.RealTime;
        if (how == "closes the game") guest.PullThePlug();
        else guest.Leave();
        Assert.True(_world.RunUntil(() => host.MatchState == "OVER", 3, host), host.LogTail());
        Assert.InRange(host.RealTime - leftAt, 0, 0.5);
        Assert.True(host.HasLog("onDisconnect match state: PLAYING"));
        Assert.Equal((3, 0), (host.MyScore, host.RivalScore));
        Assert.Equal("1/1/1", host.Results);
    }

    [Fact]
    public void RivalLostBeforeKickOffSendsTheLobbySearchingAgain()
    {
        var host = _world.Device("Host FC", 41, 60);
        _world.Run(1.0, host);
        var guest = _world.Device("Guest FC", 42, 60);
        // Both know their rival; the match is being prepared (3 s) when the guest goes.
        Assert.True(_world.RunUntil(() => host.HasMatchObject && guest.HasMatchObject, 15, host, guest), Tails(host, guest));
        Assert.Equal("NONE", host.MatchState);
        guest.PullThePlug();

        Assert.True(_world.RunUntil(() => host.HasLog("onDisconnect match state: NONE"), 3, host), host.LogTail());
        _world.Run(0.5, host);
        Assert.False(host.HasMatchObject);
        Assert.Equal("view/LobbyScreen", host.Screen);
        Assert.Equal(2, host.CountLog("NetManager searchAndJoinMatch"));
    }
}
