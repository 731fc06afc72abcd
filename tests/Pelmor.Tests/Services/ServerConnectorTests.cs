/*
 * Runs the ServerConnector component on a headless host against a test server, a dead port or the
 * local backend, and checks remote configuration, sign-in, record saving and sign-out. The
 * connector's instance and remoteConfig, the log and the analytics backend are static, so the
 * constructor and Dispose reset them and the class joins an xUnit collection, whose tests do not
 * overlap. All but the duplicate-component test go through Start, which supplies the clients and
 * calls init. Results come back later, so asserts on them follow RunFrames or WaitUntil.
 */
using System.Net;
using System.Net.Sockets;
using Pelmor.Game.Match;
using Pelmor.Game.Services;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Storage;
using Pelmor.Tests.Server;

namespace Pelmor.Tests.Services;

[Collection(GameStaticsCollection.Name)]
public sealed class ServerConnectorTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Twelve hex digits of a fresh GUID keep the stored sign-in and configuration of one test out
    /// of the next.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pelmor-connector-test-" + Guid.NewGuid().ToString("N")[..12]);

    public ServerConnectorTests()
    {
        Log.DebugEnabled = true;
        Log.AddSink(_log);
        ServerConnector.instance = null;
        ServerConnector.remoteConfig = new RemoteConfig();
        Directory.CreateDirectory(_dataDir);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        ServerConnector.instance = null;
        // Later tests read the tunables: leave the defaults behind, not an empty configuration.
        ServerConnector.resetRemoteConfig();
        AnalyticsManager.backend = null;
        Pelmor.Tests.Platform.TempFolder.Remove(_dataDir);
    }

    /// <summary>One start of the game: a scene with a ServerConnector on the given clients, initialised.</summary>
    private (HeadlessHost Host, ServerConnector Connector) Start(Func<Scene, BackendClients> clients)
    {
        // A start imitates a new process: a leftover instance would make the new component destroy
        // itself, and the configuration begins empty. The data folder stays the same within a
        // test, which is how a second start finds what the first one fetched.
        ServerConnector.instance = null;
        ServerConnector.remoteConfig = new RemoteConfig();
        var host = new HeadlessHost(1, HostServices.Headless(_dataDir));
        var connector = host.Scene.CreateNode("ServerConnector").AddComponent(new ServerConnector());
        // The clients must be in place before init, which begins the sign-in and the configuration
        // fetch with them.
        connector.clients = clients(host.Scene);
        connector.init();
        return (host, connector);
    }

    [Theory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task RemoteValuesFetchedInOneRunServeFromTheNext(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        // One node reads its file, overridden by the table; the nodes of a cluster serve the table alone.
        if (database == "sqlite") File.WriteAllText(Path.Combine(server.DataDir, "remote-config.json"), "{ \"match_time\": 60, \"ai_easy\": 250, \"not_a_key\": 1 }");
        else
        {
            await server.Server.Store.SetRemoteConfigAsync("match_time", "60");
            await server.Server.Store.SetRemoteConfigAsync("not_a_key", "1");
        }
        await server.Server.Store.SetRemoteConfigAsync("ai_easy", "275");

        var (first, _) = Start(s => BackendClients.Create(server.BaseUrl, s.Services.Data, s.Post));
        Assert.True(first.WaitUntil(() => _log.Contains("ServerConnector init Config FetchAsync isCompleted: True"), 10_000));
        // The fetch has completed, yet this run keeps the defaults 90 and 200: fetched values take
        // effect at the next start, so tunables do not change under a running game.
        Assert.Equal(90f, Config.matchTime);
        Assert.Equal(200, Config.AIEasy);

        var (second, _) = Start(s => BackendClients.Create(server.BaseUrl, s.Services.Data, s.Post));
        Assert.Equal(60f, Config.matchTime);
        Assert.Equal(275, Config.AIEasy);
        // A key the server was not given a value for keeps its default, and an unknown key is
        // dropped from the active values.
        Assert.Equal(240, Config.playerSpeedVeryHard);
        Assert.DoesNotContain("not_a_key", ServerConnector.remoteConfig.ActiveSnapshot().Keys);
        second.Scene.DestroyAll();
        first.Scene.DestroyAll();
    }

    [Fact]
    public void UnreachableServerLeavesDefaultsAndNothingThrows()
    {
        var deadPort = FreePort();
        var (host, connector) = Start(s => BackendClients.Create("http://127.0.0.1:" + deadPort, s.Services.Data, s.Post));

        // init returned at once; the failures arrive later as log lines.
        Assert.True(host.WaitUntil(() => _log.Contains("ServerConnector anonymousLogin failed: ")
                                        && _log.Contains("ServerConnector init Config FetchAsync isCompleted: False"), 15_000));
        Assert.Null(connector.user);
        Assert.Equal(90f, Config.matchTime);
        Assert.Equal("1.0.0", Config.forceUpdate);
        // Saving, analytics and the Facebook login are called without a signed-in user, and half a
        // second of frames gives a late failure the chance to surface.
        connector.saveUserToSkyvault("{\"name\":\"x\"}");
        AnalyticsManager.ScreenLog("view/MainScreen");
        connector.facebook!.login();
        host.RunSeconds(0.5f);
        Assert.False(connector.facebook.isFBLoggedIn());
        host.Scene.DestroyAll();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It is read while the listener still runs, then
    /// released, so a connection to it finds nobody listening.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void WithoutAServerTheLocalBackendSignsInAndKeepsRecords()
    {
        var (host, connector) = Start(s => BackendClients.Create(null, s.Services.Data, s.Post));
        var backend = Assert.IsType<LocalBackend>(connector.auth);

        // The sign-in has not come back yet: the record is not written.
        connector.saveUserToSkyvault("{\"name\":\"early\"}");
        Assert.Null(connector.user);

        var signedIn = new List<bool>();
        connector.onAuthStateChanged += signedIn.Add;
        host.RunFrames(2);
        Assert.Equal([true], signedIn);
        var uid = connector.user!.UserId;
        Assert.True(_log.Contains("ServerConnector Signed in userId: " + uid));

        string? stored = null;
        backend.GetRawJson("users/" + uid, (json, _) => stored = json);
        host.RunFrames(1);
        // The early record was dropped, not queued until the sign-in: nothing is stored under the
        // user even now.
        Assert.Null(stored);

        connector.saveUserToSkyvault("{\"name\":\"later\"}");
        backend.GetRawJson("users/" + uid, (json, _) => stored = json);
        host.RunFrames(1);
        Assert.Equal("{\"name\":\"later\"}", stored);
        host.Scene.DestroyAll();
    }

    [Fact]
    public void SignOutClearsTheUserAndNotifiesOnce()
    {
        var (host, connector) = Start(s => BackendClients.Local(s.Services.Data, s.Post));
        host.RunFrames(2);
        var uid = connector.user!.UserId;
        var changes = new List<bool>();
        connector.onAuthStateChanged += changes.Add;

        connector.auth!.SignOut();
        host.RunFrames(2);
        // The handler compares with the user it already holds, so this call adds no second false
        // to the list.
        connector.authStateChanged(null, EventArgs.Empty); // a repeated notification changes nothing

        Assert.Equal([false], changes);
        Assert.Null(connector.user);
        Assert.True(_log.Contains("ServerConnector Signed out " + uid));
        host.Scene.DestroyAll();
    }

    [Fact]
    public void ASecondServerConnectorDestroysItself()
    {
        var host = new HeadlessHost(1, HostServices.Headless(_dataDir));
        var first = host.Scene.CreateNode("a").AddComponent(new ServerConnector());
        var second = host.Scene.CreateNode("b").AddComponent(new ServerConnector());
        // One frame lets the duplicate go; the component that came first stays the instance.
        host.RunFrames(1);
        Assert.Same(first, ServerConnector.instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        host.Scene.DestroyAll();
    }
}
