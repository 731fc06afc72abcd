using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>
/// The server going away is not a rival who left: both players are told that the connection was
/// lost, neither gets a win, a loss or fans, and the two devices end the same way.
/// </summary>
public sealed class RelayGoneTests
{
    private const string ConnectionLost = "The connection was lost, so the match has ended without a result.";

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var how in new[] { "stopped", "killed" })
        foreach (var (delay, seed) in new[] { (0, 1), (30, 2), (60, 3) })
            data.Add(how, delay, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ServerGoneMidMatchIsALostConnectionForBoth(string how, int oneWayDelayMs, int seed)
    {
        using var world = new WorldHandle(seed);
        var host = world.Device("Host FC", 10 + seed, 60, oneWayDelayMs);
        world.Run(1.0, host);
        var guest = world.Device("Guest FC", 20 + seed, 60, oneWayDelayMs);
        Assert.True(world.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 25, host, guest),
            "--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail());
        world.Run(2 + seed, host, guest);

        if (how == "stopped") world.StopRelay();
        else world.KillRelay();

        // A stopped server says goodbye; a killed one is noticed within the disconnect time.
        Assert.True(world.RunUntil(() => !host.HasMatchObject && !guest.HasMatchObject, how == "stopped" ? 2 : 8, host, guest),
            "--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail());
        foreach (var d in new[] { host, guest })
        {
            Assert.True(d.HasLog("NetManager onConnectionLost"), d.LogTail());
            Assert.False(d.HasLog("Match matchFinished"), d.LogTail());
            Assert.Equal("0/0/0", d.Results);
            Assert.Equal(ConnectionLost, d.AlertText);
            Assert.Equal("view/MainScreen", d.Screen);
        }
    }

    [Fact]
    public void ServerGoneInTheLobbyEndsInABotMatch()
    {
        using var world = new WorldHandle(7);
        var host = world.Device("Host FC", 31, 60);
        world.Run(1.0, host);
        Assert.True(host.HasMatchInfo);
        world.StopRelay();
        // The lobby searches again, the matchmaker no longer answers, and the computer steps in.
        Assert.True(world.RunUntil(() => host.MatchState == "PLAYING", 10, host), host.LogTail());
        Assert.True(host.IsSingleUser);
        Assert.False(host.HasLog("NetManager onConnectionLost"));
    }
}
