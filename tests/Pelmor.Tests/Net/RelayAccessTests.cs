/*
 * Runs the matchmaker client and the transport against a server started for each test, and a whole
 * device against an address where no server answers. In the first test Answer turns the callback
 * calls into awaited results, which supply the network, node and token the transports present;
 * NextEvent then polls the transports for the outcome. The second test reads only the device's
 * state and log and asks nothing of the server.
 */
using Pelmor.Platform.Net;
using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>Who gets onto the relay, and what a search does when there is no server at all.</summary>
public sealed class RelayAccessTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();

    public Task InitializeAsync() => server.InitializeAsync();
    public Task DisposeAsync() => server.DisposeAsync();

    private static async Task<MatchInfo> Answer(Action<MatchInfoCallback> call)
    {
        // Without this option the awaiting test could go on inside the matchmaker's callback, on
        // the thread that runs it.
        var done = new TaskCompletionSource<MatchInfo>(TaskCreationOptions.RunContinuationsAsynchronously);
        // An answer that reports ok but brings no match fails the await too, with info as the
        // message. The Try forms let a repeated callback pass without throwing.
        call((ok, info, m) => { if (ok && m != null) done.TrySetResult(m); else done.TrySetException(new InvalidOperationException(info)); });
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private static TransportConfig Channels()
    {
        var config = new TransportConfig();
        config.AddChannel(QosType.Reliable);
        config.AddChannel(QosType.ReliableSequenced);
        return config;
    }

    /// <summary>Polls a transport until an event other than nothing comes, or the time is up.</summary>
    private static NetworkEventType NextEvent(ITransport t, TimeSpan within, out NetworkError error)
    {
        var buffer = new byte[1024];
        var until = DateTime.UtcNow + within;
        error = NetworkError.Ok;
        while (DateTime.UtcNow < until)
        {
            // The result of this poll is ignored; only what Receive returns can end the wait.
            t.PollRelayEvent(0, out _);
            var e = t.Receive(0, buffer, out _, out _, out _, out error);
            if (e != NetworkEventType.Nothing) return e;
            Thread.Sleep(5);
        }
        return NetworkEventType.Nothing;
    }

    [Fact]
    public async Task WrongTokenIsRefusedAndNothingReachesTheHost()
    {
        // Two users, each signed in by its own matchmaker client.
        var hostMatchmaker = new HttpMatchmaker(a => a()) { BaseUri = server.BaseUrl };
        var guestMatchmaker = new HttpMatchmaker(a => a()) { BaseUri = server.BaseUrl };
        var created = await Answer(cb => hostMatchmaker.CreateMatch("plm7", 2, true, "", "", "", 1, 0, cb));
        var joined = await Answer(cb => guestMatchmaker.JoinMatch(created.NetworkId, "", "", "", 1, 0, cb));

        var host = new LiteNetTransport();
        var intruder = new LiteNetTransport();
        try
        {
            host.Init();
            intruder.Init();
            Assert.Equal(0, host.AddHost(Channels(), 0));
            Assert.Equal(0, intruder.AddHost(Channels(), 0));
            host.SetAccessToken(created.NetworkId, created.AccessToken);
            host.ConnectAsNetworkHost(0, created.Address, created.Port, created.NetworkId, created.NodeId, out var hostError);
            Assert.Equal(NetworkError.Ok, hostError);

            // The right match and node, someone else's token.
            var forged = new string(joined.AccessToken.Reverse().ToArray());
            // Reversing keeps the token's length and characters and changes only their order. A
            // token that reads the same both ways would still be the right one, hence the added x.
            intruder.SetAccessToken(joined.NetworkId, forged == joined.AccessToken ? "x" + forged : forged);
            intruder.ConnectToNetworkPeer(0, joined.Address, joined.Port, joined.NetworkId, joined.NodeId, out _);

            Assert.Equal(NetworkEventType.Disconnect, NextEvent(intruder, TimeSpan.FromSeconds(5), out var refusal));
            Assert.Equal(NetworkError.WrongConnection, refusal);
            Assert.False(intruder.Send(0, 1, 1, [4, 1, 2, 0, 0, 0, 0, 0], out _));
            // Nothing is the expected answer, so this waits out the whole second. Asking only
            // after the refusal and the attempted send gives anything passed on time to arrive;
            // the count below checks the same from the relay's side.
            Assert.Equal(NetworkEventType.Nothing, NextEvent(host, TimeSpan.FromSeconds(1), out _));
            Assert.Equal(0, server.Server.Relay.ForwardedCount);
        }
        finally
        {
            host.Shutdown();
            intruder.Shutdown();
        }
    }

    [Fact]
    public void SearchWithNoServerRunningEndsInABotMatch()
    {
        // A port nothing listens on: every matchmaker call fails at once.
        using var d = DeviceContext.Create(new DeviceOptions("Alone", 5, "http://127.0.0.1:9"));
        // The failures themselves must lead here, list to create and create to bot match; the last
        // check confirms that no step had to time out first.
        Assert.True(Pacer.RunUntil(() => d.MatchState == "PLAYING", 15, d), d.LogTail());
        Assert.True(d.IsSingleUser);
        Assert.True(d.HasLog("Search, List failed, create Match now"));
        Assert.True(d.HasLog("Search, creating match failed, create bot match"));
        Assert.False(d.HasLog("Search, timeout!!"));
    }
}
