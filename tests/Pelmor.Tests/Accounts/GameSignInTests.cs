/*
 * Plays the game's login, share and logout through FacebookConnector and OidcSocial in a headless
 * scene, against real TestServer instances. Login hands an address to the SystemBrowser delegate,
 * which signs in on a background task and calls the game's loopback listener; the result is then
 * posted to the scene. The scene advances only while the test runs it through HeadlessHost, so
 * results are awaited with WaitUntil and not with a plain delay. ServerConnector.instance and Log
 * are shared by the whole process, which is why the class sits in a test collection and resets
 * them around each test.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.RegularExpressions;
using Pelmor.Game.Services;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Storage;
using Pelmor.Tests.Server;
using Pelmor.Tests.Services;

namespace Pelmor.Tests.Accounts;

/// <summary>The game's account login and shares against our server, with a scripted browser in place of the system one.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameSignInTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so each test gets its own folder and cannot pick up a
    /// session file saved by another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pelmor-signin-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Clears a connector left behind by other tests. Debug lines are switched on so that the later
    /// search for leaked tokens covers them as well.
    /// </summary>
    public GameSignInTests()
    {
        Directory.CreateDirectory(_dataDir);
        ServerConnector.instance = null;
        Log.DebugEnabled = true;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        ServerConnector.instance = null;
        Pelmor.Tests.Platform.TempFolder.Remove(_dataDir);
    }

    /// <summary>
    /// The system browser: the provider's sign-in page is filled in as a player would (a new
    /// account), and its answer goes to the game's loopback listener.
    /// </summary>
    private static Func<string, bool> SystemBrowser(TestServer provider, AccountBrowser browser, ConcurrentQueue<string> opened, List<Task> browsing) => url =>
    {
        // Every address is recorded, including share pages and logout, but only an authorize
        // request starts the scripted sign-in. It runs as a task and the delegate returns at once,
        // so the game's thread is not blocked while its listener waits for the callback.
        opened.Enqueue(url);
        if (url.Contains("/connect/authorize", StringComparison.Ordinal))
            lock (browsing) browsing.Add(Task.Run(async () =>
            {
                var signIn = await browser.Http.GetAsync(url);
                var returnUrl = AccountBrowser.Query(new Uri(provider.BaseUri, signIn.Headers.Location!), "returnUrl");
                var registered = await browser.RegisterAsync("ayse@example.org", "correct horse", "Ayşe Yılmaz", "?returnUrl=" + Uri.EscapeDataString(returnUrl));
                var callback = await browser.FollowAsync(registered.Headers.Location!.OriginalString);
                // The callback belongs to the game's listener and not to the provider, so it is
                // fetched by a client without the provider's cookies. A failed assertion here
                // stays inside the task until the test awaits the browsing list.
                using var plain = new HttpClient();
                Assert.Contains("You are signed in", await plain.GetStringAsync(callback));
            }));
        return true;
    };

    [Fact]
    public async Task APlayerOfAnotherProviderSharesThroughOurServer()
    {
        // The other provider is a standard one (here another server of ours, with keys of its own);
        // ours only knows its address and the game's client id there.
        await using var provider = await TestServer.StartAsync(configure: o =>
        {
            // Fresh signing and encryption keys make the two servers differ, so ours can verify
            // the player's token only with the keys the provider publishes.
            using var rsa = System.Security.Cryptography.RSA.Create(2048);
            o.AccountSigningKey = rsa.ExportPkcs8PrivateKeyPem();
            o.AccountEncryptionKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        });
        // Only the issuer is set. The client id stays at the server's default, which has to match
        // the DefaultClientId the game signs in with below.
        await using var server = await TestServer.StartAsync(configure: o => o.ExternalOidcIssuer = provider.BaseUrl);
        var host = new HeadlessHost(1, HostServices.Headless(_dataDir));
        var opened = new ConcurrentQueue<string>();
        string? clipboard = null;
        using var browser = new AccountBrowser(provider.BaseUrl);
        var browsing = new List<Task>();
        // Sign-in goes to the provider while ShareClient posts to our server; the two addresses
        // must stay different, or the test would no longer cross from one to the other.
        var social = new OidcSocial(new OidcSettings(provider.BaseUrl, OidcSettings.DefaultClientId, Foreign: true), host.Scene.Services.Data,
            SystemBrowser(provider, browser, opened, browsing), text => { clipboard = text; return true; }, host.Scene.Post,
            new ShareClient(new ServerHttp(server.BaseUri)));
        var game = new FakeGameState { managerName = "Coach" };
        var fb = new FacebookConnector(social, host.Scene.CreateNode("ServerConnector").AddComponent(new ServerConnector()), game);

        fb.login();
        // WaitUntil runs the scene, which lets the posted login result reach the game state. A
        // filled fbId marks the end of the login, and on a timeout the log is shown as the failure
        // message.
        Assert.True(host.WaitUntil(() => game.fbId != "", 20_000), string.Join("\n", _log.Lines));
        // Brings up any assertion that failed inside the scripted browser.
        await Task.WhenAll(browsing);
        var shares = 0;
        fb.onFacebookShare += () => shares++;
        fb.share(2);

        Assert.True(host.WaitUntil(() => shares == 1, 10_000), string.Join("\n", _log.Lines.Concat(server.Log.Lines.Where(l => l.Contains("share")))));
        Assert.StartsWith(server.BaseUrl + "/s/", clipboard);
        // The by=external: mark shows that the server took the player for one of the other
        // provider and not for an account of its own.
        Assert.Contains(server.Log.Lines, l => l.Contains("share page made") && l.Contains("by=external:"));
        host.Scene.DestroyAll();
    }

    [Fact]
    public async Task LoginThroughTheBrowserFillsTheProfileAShareMakesAPageAndLogoutEndsTheSession()
    {
        await using var server = await TestServer.StartAsync();
        var host = new HeadlessHost(1, HostServices.Headless(_dataDir));
        var opened = new ConcurrentQueue<string>();
        string? clipboard = null;
        using var browser = new AccountBrowser(server.BaseUrl);
        var browsing = new List<Task>();

        var OpenUrl = SystemBrowser(server, browser, opened, browsing);

        var social = new OidcSocial(new OidcSettings(server.BaseUrl, OidcSettings.DefaultClientId), host.Scene.Services.Data, OpenUrl,
            text => { clipboard = text; return true; }, host.Scene.Post, new ShareClient(new ServerHttp(server.BaseUri)));
        var game = new FakeGameState { managerName = "Coach" };
        var owner = host.Scene.CreateNode("ServerConnector").AddComponent(new ServerConnector());
        var fb = new FacebookConnector(social, owner, game);

        fb.login();
        Assert.True(host.WaitUntil(() => game.fbId != "", 20_000), string.Join("\n", _log.Lines));
        await Task.WhenAll(browsing);
        // The manager name is rebuilt from the profile as first name, initial of the last name, a
        // dot and a space: "Ayşe Yılmaz" turns "Coach" into "Ayşe Y. ", trailing space included.
        Assert.Equal(("Ayşe Yılmaz", "ayse@example.org", "Ayşe Y. "), (game.name, game.email, game.managerName));
        Assert.True(fb.isFBLoggedIn());
        var session = Path.Combine(_dataDir, OidcSocial.SessionFile);
        // The session file holds tokens, so only its owner may read or write it. Windows has no
        // Unix file modes and the call would throw there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));
        var tokens = Regex.Matches(File.ReadAllText(session), "\"(AccessToken|RefreshToken)\":\"([^\"]+)\"").Select(m => m.Groups[2].Value).ToList();
        // Guards the next check: if the pattern stopped matching the file, the list would be empty
        // and the search for leaked tokens would pass without testing anything.
        Assert.Equal(2, tokens.Count);
        Assert.DoesNotContain(_log.Lines, l => tokens.Any(t => l.Contains(t, StringComparison.Ordinal)));

        var shares = 0;
        fb.onFacebookShare += () => shares++;
        fb.share(0);
        Assert.True(host.WaitUntil(() => shares == 1, 10_000));
        var pageUrl = clipboard!;
        // The page address goes both to the clipboard and to the system browser.
        Assert.Contains(pageUrl, opened);
        Assert.StartsWith(server.BaseUrl + "/s/", pageUrl);
        var page = await browser.Http.GetStringAsync(pageUrl);
        // The title is compared after decoding because its letters outside basic Latin may be
        // encoded in the page; the image address below is plain ASCII and is matched as served.
        Assert.Contains("<meta property=\"og:title\" content=\"Yıldızlar · Pelmor\">", WebUtility.HtmlDecode(page));
        Assert.Contains("<meta property=\"og:image\" content=\"" + pageUrl + "/card.png\">", page);
        var card = ImageCodec.Decode(await browser.Http.GetByteArrayAsync(pageUrl + "/card.png"));
        Assert.Equal((1200, 630), (card.Width, card.Height));

        fb.logout();
        // Gives the scene a few frames to finish the logout before its effects are checked.
        host.RunSeconds(0.3f);
        Assert.False(fb.isFBLoggedIn());
        Assert.False(File.Exists(session));
        Assert.Equal("Ayşe Y. ", game.managerName); // the name stays
        // This wait does not advance the scene, so the logout address has to be opened without
        // further frames. It may arrive later than the removal of the local session.
        Assert.True(SpinWait.SpinUntil(() => opened.Any(u => u.Contains("/connect/logout", StringComparison.Ordinal)), 10_000));
        host.Scene.DestroyAll();
    }

    [Fact]
    public async Task AShareWithoutASignInIsRefusedAndNoPageIsMade()
    {
        await using var server = await TestServer.StartAsync();
        // Calls the share client directly, without game or scene. A refusal comes back as an Error
        // in the result and not as an exception.
        var result = await new ShareClient(new ServerHttp(server.BaseUri)).ShareAsync(new SocialShareContent("https://www.pelmor.app/x.html"), "forged-token");
        Assert.NotNull(result.Error);
        Assert.Null(result.PostId);
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseUrl + "/s/000000000000000000000000")).StatusCode);
    }
}
