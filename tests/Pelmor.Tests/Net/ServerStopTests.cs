using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>The real server stopped under two devices playing over real UDP: a lost connection for both, not a win.</summary>
[Collection(RealNetworkCollection.Name)]
public sealed class ServerStopTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();
    private readonly List<DeviceHandle> _devices = new();

    public Task InitializeAsync() => server.InitializeAsync();

    public Task DisposeAsync()
    {
        foreach (var d in _devices) d.Dispose();
        return server.DisposeAsync();
    }

    private DeviceHandle Device(string name, int seed, double matchSeconds)
    {
        var d = DeviceContext.Create(new DeviceOptions(name, seed, server.BaseUrl, matchSeconds));
        _devices.Add(d);
        return d;
    }

    private static string Tail(DeviceHandle d) => d.LogTail();

    [Fact]
    public void ServerStoppedMidMatchIsALostConnectionForBoth()
    {
        var host = Device("Host FC", 21, matchSeconds: 60);
        // The second device searches once the first one's match is on the matchmaker (sign-in and
        // create take their time on a loaded machine), so it finds that match.
        Assert.True(Pacer.RunUntil(() => host.HasLog("Search, waiting rival"), 10, host), Tail(host));
        var guest = Device("Guest FC", 22, matchSeconds: 60);
        Assert.True(Pacer.RunUntil(() => host.MatchState == "PLAYING" && guest.MatchState == "PLAYING", 25, host, guest),
            "no match under way\n--- host\n" + Tail(host) + "\n--- guest\n" + Tail(guest));
        Pacer.Run(1.0, host, guest);

        // The devices keep running on this thread (their statics are per thread) while the server stops.
        var stopping = server.StopAsync();
        // The relay says it is going away; whichever way each device hears of it, nobody wins.
        Assert.True(Pacer.RunUntil(() => stopping.IsCompleted && !host.HasMatchObject && !guest.HasMatchObject, 10, host, guest),
            "--- host\n" + Tail(host) + "\n--- guest\n" + Tail(guest));
        Assert.True(stopping.IsCompletedSuccessfully);
        foreach (var d in new[] { host, guest })
        {
            Assert.True(d.HasLog("NetManager onConnectionLost"), Tail(d));
            Assert.False(d.HasLog("Match matchFinished"), Tail(d));
            Assert.Equal("0/0/0", d.Results);
            Assert.Equal("view/MainScreen", d.Screen);
        }
    }
}
