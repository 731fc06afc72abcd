/*
 * Runs social login, profile reading, sharing and the stored session against a server that each
 * test starts for itself. Most tests drive the client classes, whose answers arrive later through
 * a Post queue, so they wait with WaitUntil or RunUntil before checking. One test speaks HTTP by
 * hand to see the statuses and error bodies. The client's data folder and the static
 * ServerConnector.instance are set up and cleared around each test case.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pelmor.Game.Services;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Storage;
using Pelmor.Protocol;
using Pelmor.Tests.Services;

namespace Pelmor.Tests.Server;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the static
/// ServerConnector.instance needs.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SocialServiceTests : IDisposable
{
    /// <summary>
    /// The client's folder, apart from the server's own. xUnit makes a new instance of the class
    /// for each test case, so each case gets a fresh one.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pelmor-social-test-" + Guid.NewGuid().ToString("N")[..12]);

    public SocialServiceTests()
    {
        Directory.CreateDirectory(_dataDir);
        // Cleared here as well as in Dispose, so a connector left by an earlier test is not picked
        // up.
        ServerConnector.instance = null;
    }

    public void Dispose()
    {
        ServerConnector.instance = null;
        Pelmor.Tests.Platform.TempFolder.Remove(_dataDir);
    }

    [Theory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task DemoLoginFillsTheProfileAndTheCloudRecord(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        var host = new HeadlessHost(1, HostServices.Headless(_dataDir));
        var game = new FakeGameState();
        var connector = host.Scene.CreateNode("ServerConnector").AddComponent(new ServerConnector());
        var server1 = new ServerHttp(server.BaseUri);
        var backend = new HttpBackend(server1, host.Scene.Services.Data, host.Scene.Post);
        connector.clients = new BackendClients(backend, new HttpSocial(server1, host.Scene.Services.Data, host.Scene.Post, new SocialLoginChoice("100000000000001")),
            new LocalCrashLog());
        connector.facebookGameState = game;
        connector.init();
        // The user can arrive after init() has returned, and the cloud record read below is keyed
        // by its UserId.
        Assert.True(host.WaitUntil(() => connector.user != null, 10_000));

        connector.facebook!.login();
        Assert.True(host.WaitUntil(() => game.fbId == "100000000000001", 10_000));
        Assert.Equal(("Ayşe Yılmaz", "ayse.yilmaz@example.com", "female", 21, 3), (game.name, game.email, game.gender, game.ageRange, game.timeZone));
        // The first name, then the initial of the last name with a dot and a trailing space.
        Assert.Equal("Ayşe Y. ", game.managerName);
        Assert.StartsWith(server.BaseUrl + "/v1/social/picture/100000000000001", game.photoUrl);
        Assert.Equal(["public_profile", "email", "user_friends"], connector.facebook.availablePermission);

        using var http = new HttpClient();
        var png = await http.GetByteArrayAsync(game.photoUrl);
        // The first four bytes of the PNG signature.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // The width is big-endian at offset 16, after the 8-byte signature and the chunk's 4-byte
        // length and 4-byte type. 400 is 0x0190, so the bytes are 0, 0, 1, 0x90: 256 + 144.
        Assert.Equal(400, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]); // IHDR width

        // The record is written some time after the login, so a null answer means not yet and the
        // poll goes on.
        string? cloud = null;
        // The store answers on the pool, not on this thread, so polling it from the frame loop cannot deadlock.
#pragma warning disable VSTHRD002
        Assert.True(host.WaitUntil(() => (cloud = server.Server.Store.GetRecordAsync("users/" + connector.user!.UserId).Result) != null, 10_000));
#pragma warning restore VSTHRD002
        Assert.Equal("100000000000001", JsonDocument.Parse(cloud!).RootElement.GetProperty("fbId").GetString());
        // The nodes go while the server is still up, since it is disposed only when the method
        // ends.
        host.Scene.DestroyAll();
    }

    /// <summary>
    /// A null id with a name asks for a new profile. Such a profile has no email or gender to show,
    /// and the game state is then expected to hold -1 for age and 100 for time zone.
    /// </summary>
    public static TheoryData<string?, string?, string, string, int, int> Choices => new()
    {
        // profile id, new name → email, gender, age range, time zone (5.5 h rounds to 6)
        { "100000000000003", null, "", "", 13, 6 },
        { "100000000000004", null, "sam.rivers@example.org", "male", 21, -5 },
        { null, "Zeynep Kaya", "", "", -1, 100 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public async Task LoginTakesTheChosenOrANewProfile(string? profileId, string? name, string email, string gender, int age, int tz)
    {
        await using var server = await TestServer.StartAsync();
        var host = new HeadlessHost(1, HostServices.Headless(_dataDir));
        var game = new FakeGameState();
        // No data directory is given, as this test does not read the session back; the restart
        // test passes one.
        var social = new HttpSocial(new ServerHttp(server.BaseUri), null, host.Scene.Post, new SocialLoginChoice(profileId, name));
        var owner = host.Scene.CreateNode("owner").AddComponent(new ServerConnector());
        var fb = new FacebookConnector(social, owner, game);

        fb.login();
        // The id of a new profile is not known beforehand, so any non-empty id ends the wait.
        Assert.True(host.WaitUntil(() => game.fbId != "", 10_000));
        if (profileId != null) Assert.Equal(profileId, game.fbId);
        else Assert.Equal(name, game.name);
        Assert.Equal((email, gender, age, tz), (game.email, game.gender, game.ageRange, game.timeZone));
        Assert.Contains("/v1/social/picture/" + game.fbId, game.photoUrl);
        host.Scene.DestroyAll();
    }

    /// <summary>
    /// The two rows with an error have a user who would confirm, so the failure comes from the link
    /// and not from the dialog.
    /// </summary>
    [Theory]
    [InlineData("https://www.pelmor.app/pelmor_applink_victory.html", true, null, false)]
    [InlineData("https://www.pelmor.app/pelmor_applink_item.html", false, null, true)]
    [InlineData("", true, "nothing to share: the link is empty", false)]
    [InlineData("file:///etc/passwd", true, "the link must be a web address", false)]
    public async Task ShareEndsPostedCancelledOrWithAReason(string link, bool userConfirms, string? error, bool cancelled)
    {
        await using var server = await TestServer.StartAsync();
        var main = new MainThread();
        // The delegate answers in place of a user: true confirms the share, false cancels it.
        var social = new HttpSocial(new ServerHttp(server.BaseUri), null, main.Post) { ShareDialog = _ => userConfirms };
        SocialLoginResult? login = null;
        social.LogInWithReadPermissions(["public_profile"], r => login = r);
        Assert.True(main.RunUntil(() => login != null));

        SocialShareResult? result = null;
        social.FeedShare(new SocialShareContent(link), r => result = r);
        Assert.True(main.RunUntil(() => result != null));
        Assert.Equal(error, result!.Error);
        Assert.Equal(cancelled, result.Cancelled);
        // A post id comes only with a real post. The item link has no error but is cancelled, so
        // its PostId must be null.
        Assert.Equal(error == null && !cancelled, result.PostId != null);
    }

    [Fact]
    public async Task ProfileRequestNeedsALiveTokenAndKnownFields()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        // Only public_profile is asked for, which is why the email is missing from the answer
        // further down.
        using var loginBody = new StringContent("{\"permissions\":[\"public_profile\"],\"profileId\":\"100000000000002\"}", Encoding.UTF8, "application/json");
        var login = await http.PostAsync("v1/social/login", loginBody);
        var session = JsonSerializer.Deserialize<SocialLoginResponse>(await login.Content.ReadAsStringAsync(), WireJson.Options)!;
        Assert.Equal(["public_profile"], session.Permissions);

        // The body is parsed whatever the status, so refusals must be JSON too. Clone detaches the
        // element from its JsonDocument.
        async Task<(HttpStatusCode, JsonElement)> Graph(string query, string? token)
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, "v1/social/graph/" + query);
            if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var r = await http.SendAsync(req);
            return (r.StatusCode, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone());
        }

        // The slice drops ten characters, the length of "me?fields=", which is written again in
        // front so that only the field list is escaped.
        var (status, me) = await Graph("me?fields=" + Uri.EscapeDataString(FacebookConnector.ProfileRequest[10..]), session.AccessToken);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Mehmet Can Demir", me.GetProperty("name").GetString());
        Assert.False(me.TryGetProperty("email", out _)); // not granted
        Assert.Equal(18, me.GetProperty("age_range").GetProperty("min").GetInt32());

        // One unknown field refuses the whole request, even beside a valid one.
        Assert.Equal(HttpStatusCode.BadRequest, (await Graph("me?fields=id,password", session.AccessToken)).Item1);
        var (anonymous, error) = await Graph("me?fields=id", null);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous);
        Assert.Equal("OAuthException", error.GetProperty("error").GetProperty("type").GetString());

        using var logout = new HttpRequestMessage(HttpMethod.Post, "v1/social/logout");
        logout.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.AccessToken);
        (await http.SendAsync(logout)).EnsureSuccessStatusCode();
        // The same token worked above, so the 401 shows that logout ended it on the server.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Graph("me?fields=id", session.AccessToken)).Item1);
        // Checked last, so that the log lines of all the requests above are covered.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(session.AccessToken, StringComparison.Ordinal));
    }

    [Fact]
    public async Task SocialSessionSurvivesARestartAndEndsAtLogout()
    {
        await using var server = await TestServer.StartAsync();
        var main = new MainThread();
        var data = new DataDirectory(_dataDir);
        var social = new HttpSocial(new ServerHttp(server.BaseUri), data, main.Post);
        SocialLoginResult? login = null;
        social.LogInWithReadPermissions(["public_profile", "email"], r => login = r);
        Assert.True(main.RunUntil(() => login != null));

        // A second client on the same folder plays the restarted game. It never logs in, so its
        // session can only come from what the first one stored.
        var restarted = new HttpSocial(new ServerHttp(server.BaseUri), data, main.Post);
        Assert.True(restarted.IsLoggedIn);
        Assert.Equal(social.AccessToken!.UserId, restarted.AccessToken!.UserId);
        Assert.Equal(["public_profile", "email"], restarted.AccessToken.Permissions);
        restarted.LogOut();
        // Nothing is pumped after LogOut, so the stored session must already be gone when that
        // call returns.
        Assert.False(new HttpSocial(new ServerHttp(server.BaseUri), data, main.Post).IsLoggedIn);
    }
}
