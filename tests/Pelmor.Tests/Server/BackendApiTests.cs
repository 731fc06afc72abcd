/*
 * Tests the server's HTTP API against a server started for each test. Some tests go through the
 * game's own client classes, HttpBackend and HttpCrashLog; HttpBackend's callbacks arrive only
 * when the test runs the MainThread queue. Others send plain HttpClient requests, to control the
 * token, the body and the framing. After the calls, many tests read server.Server.Store directly
 * to see what was kept, and refused requests must leave nothing there.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Storage;
using Pelmor.Protocol;

namespace Pelmor.Tests.Server;

public class BackendApiTests
{
    /// <summary>
    /// Each call creates a new anonymous account, so two calls give two users with tokens of their
    /// own. A refused sign-in throws here, before the test relies on it.
    /// </summary>
    private static async Task<SignInResponse> SignInAsync(HttpClient http)
    {
        var r = await http.PostAsync("v1/auth/anonymous", null);
        r.EnsureSuccessStatusCode();
        return JsonSerializer.Deserialize<SignInResponse>(await r.Content.ReadAsStringAsync(), WireJson.Options)!;
    }

    /// <summary>
    /// With a null token no Authorization header is sent at all, which is the signed-out case.
    /// </summary>
    private static HttpRequestMessage Put(string path, string body, string? token)
    {
        var req = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return req;
    }

    [Theory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task SignedInUserWritesAndReadsBackItsRecord(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        var main = new MainThread();
        var dataDir = new DataDirectory(Path.Combine(server.DataDir, "client"));
        using var backend = new HttpBackend(new ServerHttp(server.BaseUri), dataDir, main.Post);

        SignInResult? signIn = null;
        backend.SignInAnonymously(r => signIn = r);
        Assert.Null(signIn); // answered later, through the main-thread queue
        Assert.True(main.RunUntil(() => signIn != null));
        Assert.True(signIn!.Succeeded, signIn.Error);
        var uid = backend.CurrentUser!.UserId;

        // Must come back character for character, so it also shows that the server neither
        // reorders the fields nor damages the ş.
        const string record = "{\"fbId\":\"\",\"name\":\"Ayşe\",\"ageRange\":-1,\"timeZone\":100}";
        backend.SetRawJson("users/" + uid, record);
        string? read = null;
        // SetRawJson is given no callback, so the test can't tell when the write is done. It asks
        // again in each round, with 20 ms between rounds, until a read returns the stored text.
        // The answers arrive through the main-thread queue, so the text is compared at the start
        // of a later round.
        Assert.True(main.RunUntil(() =>
        {
            if (read == record) return true;
            backend.GetRawJson("users/" + uid, (json, _) => read = json);
            Thread.Sleep(20);
            return false;
        }));

        // The device keeps its sign-in for the next run, readable by its owner only; the server keeps only a hash.
        var credentials = dataDir.FilePath(HttpBackend.CredentialsFile);
        // Windows has no Unix file modes, and asking for one there throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(credentials));
        // The plain token is taken from the client's file only to prove below that it never
        // appears in a line of the server's log.
        var token = JsonDocument.Parse(File.ReadAllText(credentials)).RootElement.GetProperty("Token").GetString()!;
        // A second client on the same directory acts as the next run of the game. It must know the
        // user straight from the file, as no sign-in is called on it.
        using var again = new HttpBackend(new ServerHttp(server.BaseUri), dataDir, main.Post);
        Assert.Equal(uid, again.CurrentUser?.UserId);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing token gives 401, while a valid token of the wrong user gives 403. Both hold for
    /// writing and for reading.
    /// </summary>
    [Theory]
    [InlineData("no token", false, HttpStatusCode.Unauthorized)]
    [InlineData("another user's token", true, HttpStatusCode.Forbidden)]
    public async Task RecordOfAnotherUserIsRefused(string who, bool withOtherToken, HttpStatusCode expected)
    {
        // Only names the case in the test results.
        _ = who;
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        var owner = await SignInAsync(http);
        var other = await SignInAsync(http);
        using var mine = Put("v1/db/users/" + owner.Uid, "{\"name\":\"mine\"}", owner.Token);
        (await http.SendAsync(mine)).EnsureSuccessStatusCode();

        var token = withOtherToken ? other.Token : null;
        using var stolen = Put("v1/db/users/" + owner.Uid, "{\"name\":\"stolen\"}", token);
        var write = await http.SendAsync(stolen);
        Assert.Equal(expected, write.StatusCode);
        using var read = new HttpRequestMessage(HttpMethod.Get, "v1/db/users/" + owner.Uid);
        if (token != null) read.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.Equal(expected, (await http.SendAsync(read)).StatusCode);

        // The owner reads the record once more to show that the refused write changed nothing.
        using var own = new HttpRequestMessage(HttpMethod.Get, "v1/db/users/" + owner.Uid);
        own.Headers.Authorization = new AuthenticationHeaderValue("Bearer", owner.Token);
        Assert.Equal("{\"name\":\"mine\"}", await (await http.SendAsync(own)).Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The first three bodies are small but not a JSON object and give 400. The last is JSON with
    /// 17 × 1024 = 17,408 characters in the name, so it is refused for its size with 413.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> BadRecords => new()
    {
        { "not JSON", "{name: oops", HttpStatusCode.BadRequest },
        { "an array, not an object", "[1,2,3]", HttpStatusCode.BadRequest },
        { "empty", "", HttpStatusCode.BadRequest },
        { "over the record limit", "{\"name\":\"" + new string('x', 17 * 1024) + "\"}", HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task BadRecordBodiesAreRefusedAndNothingIsStored(string what, string body, HttpStatusCode expected)
    {
        _ = what;
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        var user = await SignInAsync(http);
        using var put = Put("v1/db/users/" + user.Uid, body, user.Token);
        Assert.Equal(expected, (await http.SendAsync(put)).StatusCode);
        // The store's key is the request path without "v1/db/". Null means that no record was
        // made, not even an empty one.
        Assert.Null(await server.Server.Store.GetRecordAsync("users/" + user.Uid));
    }

    /// <summary>
    /// None of these requests carries a token, so an oversize body must get 413 even from a caller
    /// who isn't signed in.
    /// </summary>
    public static TheoryData<string, string> LimitedEndpoints => new()
    {
        { "POST", "v1/analytics/events" },
        { "POST", "v1/crash" },
        { "POST", "v1/matches" },
        { "POST", "v1/auth/anonymous" },
    };

    [Theory]
    [MemberData(nameof(LimitedEndpoints))]
    public async Task OversizeBodyIsRefusedWith413(string method, string path)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        // 70 × 1024 letters and 8 characters around them make 71,688 bytes of valid JSON, so only
        // the size can be the reason for the refusal.
        var big = "{\"x\":\"" + new string('a', 70 * 1024) + "\"}";

        // StringContent knows its length, so the request announces it in Content-Length and the
        // server can refuse before reading the body.
        using var announcedRequest = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent(big, Encoding.UTF8, "application/json") };
        var announced = await http.SendAsync(announcedRequest);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, announced.StatusCode);

        // Without a length up front the limit still holds while the body streams in.
        using var chunked = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))) };
        chunked.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        chunked.Headers.TransferEncodingChunked = true;
        // The server may answer 413 and close the connection while the client is still sending;
        // the client then sees the reset instead of the answer. Either way nothing was accepted.
        try
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await http.SendAsync(chunked)).StatusCode);
        }
        catch (HttpRequestException)
        {
        }
    }

    [Theory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task EventsAndUserPropertiesAreAppendedForTheSignedInUser(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        var main = new MainThread();
        using var backend = new HttpBackend(new ServerHttp(server.BaseUri), null, main.Post);
        SignInResult? signIn = null;
        backend.SignInAnonymously(r => signIn = r);
        Assert.True(main.RunUntil(() => signIn != null));

        backend.LogEvent("view/MainScreen", [AnalyticsParameter.Of("time", 12)]);
        backend.LogEvent("facebook_share", [AnalyticsParameter.Of("screen", "view/TeamScreen"), AnalyticsParameter.Of("name", "item_3")]);
        backend.SetUserProperty("lang", "Türkçe");
        // Events and properties are collected on the client first; the awaited flush sends them,
        // so the store can be read right after it.
        await backend.FlushAsync();

        var events = await server.Server.Store.ReadEventsAsync(signIn!.User!.UserId);
        Assert.Equal(["view/MainScreen", "facebook_share"], events.Select(e => e.Name));
        // The whole number 12 must arrive as a JSON number and not as the text "12".
        Assert.Equal("{\"time\":12}", events[0].ParamsJson);
        Assert.Equal("view/TeamScreen", JsonDocument.Parse(events[1].ParamsJson).RootElement.GetProperty("screen").GetString());
        Assert.Equal("Türkçe", (await server.Server.Store.ReadLatestUserPropertiesAsync(signIn.User.UserId))["lang"]);
    }

    /// <summary>
    /// The first flush takes "first" and is held by the gate. "second" is logged while that request
    /// is on its way, so only another flush can send it. That flush must wait for the running one
    /// and then send the rest.
    /// </summary>
    [Fact]
    public async Task AFlushWhileTheTimersFlushIsSendingWaitsAndSendsWhatCameSince()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        var main = new MainThread();
        using var gate = new EventsGate();
        using var http = new HttpClient(gate, disposeHandler: false) { BaseAddress = server.BaseUri };
        using var backend = new HttpBackend(new ServerHttp(server.BaseUri, http), null, main.Post);
        SignInResult? signIn = null;
        backend.SignInAnonymously(r => signIn = r);
        Assert.True(main.RunUntil(() => signIn != null));

        backend.LogEvent("first", []);
        // Not awaited here, because it can't finish until the gate opens.
        var timersFlush = backend.FlushAsync(waitForRunningFlush: false);
        // Logging "second" before this point could let it slip into the first request and spoil
        // the case. The 30-second limit turns a request that never comes into a failure instead of
        // a hang.
        await gate.Entered.Task.WaitAsync(TimeSpan.FromSeconds(30));
        backend.LogEvent("second", []);
        var flush = backend.FlushAsync();
        // A flush that returned at once because another was running would be completed here, with
        // "second" still unsent.
        Assert.False(flush.IsCompleted);

        gate.Open.SetResult();
        await flush;
        // Read before timersFlush is awaited, so the second flush alone must guarantee that both
        // events are stored, in order.
        Assert.Equal(["first", "second"], (await server.Server.Store.ReadEventsAsync(signIn!.User!.UserId)).Select(e => e.Name));
        await timersFlush;
    }

    /// <summary>Holds the first events request until the test opens it.</summary>
    private sealed class EventsGate : DelegatingHandler
    {
        public EventsGate() => InnerHandler = new SocketsHttpHandler();

        private int _held;
        /// <summary>
        /// The option keeps SetResult from running the waiting test code inside the handler's own
        /// call.
        /// </summary>
        public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Open { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Exchange returns the old value, so only the first events request sees 0 and is held;
            // later ones see 1 and pass. Other requests, such as the sign-in, fail the path test
            // first and leave _held untouched.
            if (request.RequestUri!.AbsolutePath.EndsWith("/analytics/events", StringComparison.Ordinal) && Interlocked.Exchange(ref _held, 1) == 0)
            {
                Entered.SetResult();
                // A cancelled request leaves the wait, so it isn't stuck if the gate is never
                // opened.
                await Open.Task.WaitAsync(cancellationToken);
            }
            return await base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>
    /// The four bodies are valid JSON but break one rule each: a parameter with a fraction, a
    /// parameter name with a space, an empty event name and an empty list of events.
    /// </summary>
    [Theory]
    [InlineData("{\"events\":[{\"name\":\"x\",\"params\":{\"a\":1.5}}]}")]
    [InlineData("{\"events\":[{\"name\":\"x\",\"params\":{\"bad name\":1}}]}")]
    [InlineData("{\"events\":[{\"name\":\"\",\"params\":{}}]}")]
    [InlineData("{\"events\":[]}")]
    public async Task MalformedEventsAreRefused(string body)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        var user = await SignInAsync(http);
        using var req = new HttpRequestMessage(HttpMethod.Post, "v1/analytics/events") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.SendAsync(req)).StatusCode);
        Assert.Empty(await server.Server.Store.ReadEventsAsync(user.Uid));
    }

    [Fact]
    public async Task CrashLogKeepsLinesKeysAndAVerifiedUserId()
    {
        await using var server = await TestServer.StartAsync();
        var main = new MainThread();
        var http = new ServerHttp(server.BaseUri);
        using var backend = new HttpBackend(http, null, main.Post);
        SignInResult? signIn = null;
        backend.SignInAnonymously(r => signIn = r);
        Assert.True(main.RunUntil(() => signIn != null));

        // The token comes through a callback and not as a fixed string, so the crash log can ask
        // the backend for its session token when it needs it. The user id set below is only what
        // the client says; the log must still end up marked as verified.
        var crash = new HttpCrashLog(http, () => backend.SessionToken);
        crash.SetUserId(signIn!.User!.UserId);
        crash.SetCustomKey("device", "headless");
        crash.Log("GameStateUtil loadGameState");
        crash.Log("Error: something broke");
        Assert.True(await crash.SendNowAsync());

        var logs = await server.Server.Store.ReadCrashLogsAsync();
        var log = Assert.Single(logs);
        Assert.Equal(signIn.User.UserId, log.Uid);
        Assert.True(log.Verified);
        Assert.Contains("something broke", log.LinesJson);
        Assert.Contains("headless", log.KeysJson);
    }
}
