using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>
/// Lobbies with one device behind a lossy, slow line: on such a line the relay's word that the
/// rival joined can come after the rival's first command. Whatever the seed, every lobby ends in
/// a match under way; none waits for ever. The hosting and the joining side's cases are classes
/// of their own, so that they run side by side.
/// </summary>
public abstract class LossyLobbyTests
{
    public static TheoryData<double, int> Lines()
    {
        var data = new TheoryData<double, int>();
        foreach (var loss in new[] { 0.15, 0.4 })
        for (var seed = 1; seed <= 8; seed++)
            data.Add(loss, seed);
        return data;
    }

    protected static void LobbyBehindALossyLineNeverHangs(string lossySide, double lossChance, int seed)
    {
        using var world = new WorldHandle(seed);
        var hostLoss = lossySide == "hosting" ? lossChance : 0;
        var guestLoss = lossySide == "joining" ? lossChance : 0;
        var host = world.Device("Host FC", 100 + seed, 60, oneWayDelayMs: 40, lossChance: hostLoss);
        world.Run(1.0, host);
        var guest = world.Device("Guest FC", 200 + seed, 60, oneWayDelayMs: 40, lossChance: guestLoss);

        // The longest fallback: a search that joins, waits out both team-exchange tries, searches again and waits for a rival.
        Assert.True(world.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 45, host, guest),
            "--- host\n" + host.LogTail() + "\n--- guest\n" + guest.LogTail());
        // The lossy line only delays: the two found each other and play each other.
        Assert.False(host.IsSingleUser, host.LogTail());
        Assert.False(guest.IsSingleUser, guest.LogTail());
        Assert.Equal("Guest FC", host.RivalName);
        Assert.Equal("Host FC", guest.RivalName);
        // Nothing was lost on the way, so the team exchange never needed its second try.
        Assert.False(host.HasLog("Search, team exchange timeout"), host.LogTail());
        Assert.False(guest.HasLog("Search, team exchange timeout"), guest.LogTail());
    }
}

public sealed class LossyJoiningLobbyTests : LossyLobbyTests
{
    [Theory]
    [MemberData(nameof(Lines))]
    public void AJoiningLobbyBehindALossyLineNeverHangs(double lossChance, int seed) => LobbyBehindALossyLineNeverHangs("joining", lossChance, seed);
}

public sealed class LossyHostingLobbyTests : LossyLobbyTests
{
    [Theory]
    [MemberData(nameof(Lines))]
    public void AHostingLobbyBehindALossyLineNeverHangs(double lossChance, int seed) => LobbyBehindALossyLineNeverHangs("hosting", lossChance, seed);
}
