/*
 * Drives the Facebook connector through start-up, login, logout and sharing against an in-memory
 * social network and game record. The fake network's answers go through the scene's queue, so a
 * test calls the connector, lets the host run frames or seconds, and only then checks the record,
 * the recorded calls and the log. Profile replies are also handed in directly, to check the
 * parsing alone. xUnit builds the class anew for each case, and Dispose takes the log sink and the
 * static ServerConnector instance away again. Because of these statics the class belongs to the
 * collection that isn't run in parallel.
 */
using Pelmor.Game.Services;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Tests.Services;

[Collection(GameStaticsCollection.Name)]
public sealed class FacebookConnectorTests : IDisposable
{
    private readonly HeadlessHost _host = new(1);
    private readonly FakeGameState _game = new();
    private readonly FakeSocial _social;
    private readonly FacebookConnector _fb;
    private readonly MemoryLogSink _log = new();

    public FacebookConnectorTests()
    {
        Log.DebugEnabled = true;
        Log.AddSink(_log);
        // Cleared before the new component is added, so that a connector left in the static field
        // by an earlier test plays no part in this one.
        ServerConnector.instance = null;
        // Must exist before the connector, which takes it as an argument. Posting to the scene
        // means that an answer arrives only while the host runs, never inside the connector's own
        // call.
        _social = new FakeSocial(_host.Scene.Post);
        var owner = _host.Scene.CreateNode("ServerConnector").AddComponent(new ServerConnector());
        _fb = new FacebookConnector(_social, owner, _game);
    }

    public void Dispose()
    {
        // Runs after each case, also after a failed one, so the static log doesn't go on feeding
        // this case's sink.
        Log.RemoveSink(_log);
        _host.Scene.DestroyAll();
        ServerConnector.instance = null;
    }

    [Fact]
    public void LoginWhileLoggedInLogsOutClearsTheOldProfileThenStoresTheNewOne()
    {
        // Being logged in already is what sends login() through a logout first. The half second
        // below has to cover the logout's short wait and then the login and profile answers.
        _social.IsLoggedIn = true;
        _game.fbId = "7";
        _game.name = "Old Account";
        _game.photoUrl = "http://old/photo.png";
        _game.ageRange = 30;
        var changes = 0;
        _fb.onFacebookStateChanged += () => changes++;

        _fb.login();
        _host.RunSeconds(0.5f);

        // The list is compared in order, so a login sent before the logout, or a second profile
        // request, fails here.
        Assert.Equal(["logout", "login:public_profile,email,user_friends", "graph:" + FacebookConnector.ProfileRequest], _social.calls);
        Assert.Equal("42", _game.fbId);
        Assert.Equal("Ayşe Yılmaz", _game.name);
        // The reply had no picture or age range: what was stored is the cleared record's, not the old account's.
        Assert.Equal("", _game.photoUrl);
        Assert.Equal(-1, _game.ageRange);
        Assert.Equal("Ayşe Y. ", _game.managerName);
        // The fake clock stands still, which is why the time can be compared exactly.
        Assert.Equal(_game.clock, _game.lastUpdatedTime);
        // Only a lower bound, so further notifications along the way don't break the test.
        Assert.True(changes >= 3);
        Assert.True(_log.Contains("FacebookConnector available permission: email"));
    }

    /// <summary>
    /// A missing email or gender becomes empty, while a missing photo, age or time zone keeps the
    /// stored value. In the last row the age range has only a max, so 25 stays, and the picture has
    /// no url, so kept.png stays; the zone 5.5 is rounded to 6.
    /// </summary>
    public static TheoryData<string, string, string, string, int, int, string> Replies => new()
    {
        // reply, expected email, gender, photo, ageRange, timeZone, manager name
        { "{\"id\":\"1\",\"name\":\"Sam\"}", "", "", "kept.png", 25, 3, "Sam" },
        { "{\"id\":\"1\",\"name\":\"Sam Rivers\",\"email\":\"s@x.org\",\"gender\":\"male\",\"age_range\":{\"min\":21},\"timezone\":-5,\"picture\":{\"data\":{\"url\":\"http://p/1.png\"}}}",
          "s@x.org", "male", "http://p/1.png", 21, -5, "Sam R. " },
        { "{\"id\":\"1\",\"name\":\"Alex\",\"timezone\":5.5,\"age_range\":{\"max\":17},\"picture\":{\"data\":{}}}", "", "", "kept.png", 25, 6, "Alex" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void ProfileReplyFillsTheUserRecordAsTheTableSays(string reply, string email, string gender, string photo, int age, int tz, string manager)
    {
        // These start values make it visible whether a field was overwritten, emptied or kept.
        _game.email = "old@x.org";
        _game.gender = "old";
        _game.photoUrl = "kept.png";
        _game.ageRange = 25;
        _game.timeZone = 3;

        _fb.onProfileReply(new SocialGraphResult(reply, null));

        Assert.Equal((email, gender, photo, age, tz, manager), (_game.email, _game.gender, _game.photoUrl, _game.ageRange, _game.timeZone, _game.managerName));
        // The team photo follows the user's photo even when the reply brought no picture.
        Assert.Equal(photo, _game.teamPhotoUrl);
        Assert.Equal(1, _game.saves);
    }

    /// <summary>
    /// A reply counts only if it is a JSON object with both an id and a name. The rows fail as
    /// empty text, unreadable text, an array, a missing name and a missing id, and none of them may
    /// lead to a save.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"id\":\"1\"}")]
    [InlineData("{\"name\":\"No Id\"}")]
    public void MalformedProfileReplyChangesNothing(string reply)
    {
        _game.name = "Kept";
        _fb.onProfileReply(new SocialGraphResult(reply, null));
        Assert.Equal("Kept", _game.name);
        Assert.Equal(0, _game.saves);
    }

    [Fact]
    public void LogoutClearsTheProfileButKeepsTheManagersName()
    {
        _social.IsLoggedIn = true;
        _game.fbId = "42";
        _game.managerName = "Ayşe Y. ";
        _game.teamPhotoUrl = "http://p.png";
        // The data path is static, and logout deletes the user image below it. A temp folder with
        // a random name keeps that delete away from real data, and the finally block puts the old
        // path back.
        var oldData = Game.Match.Config.persistentDataPath;
        Game.Match.Config.persistentDataPath = Path.Combine(Path.GetTempPath(), "pelmor-fb-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Game.Match.Config.persistentDataPath);
        // The file only has to exist for its deletion to be seen; its content doesn't matter.
        File.WriteAllBytes(Game.Match.Config.UserImagePath, [1, 2, 3]);
        try
        {
            _fb.logout();
            Assert.Equal("42", _game.fbId); // cleared only after the short wait
            _host.RunSeconds(0.2f);
            Assert.Equal(("", "Ayşe Y. ", ""), (_game.fbId, _game.managerName, _game.teamPhotoUrl));
            Assert.False(File.Exists(Game.Match.Config.UserImagePath));
            Assert.True(_log.Contains("FacebookConnector logout"));
        }
        finally
        {
            Directory.Delete(Game.Match.Config.persistentDataPath, true);
            Game.Match.Config.persistentDataPath = oldData;
        }
    }

    /// <summary>
    /// Kinds 0 to 2 each have their own page under shareHost. A kind with no page, such as 5, is
    /// still shared exactly once, with an empty link.
    /// </summary>
    [Theory]
    [InlineData(0, "pelmor_applink_victory.html")]
    [InlineData(1, "pelmor_applink_login.html")]
    [InlineData(2, "pelmor_applink_item.html")]
    [InlineData(5, null)]
    public void ShareKindPicksItsLink(int kind, string? page)
    {
        _fb.share(kind);
        _host.RunFrames(2);
        var link = Assert.Single(_social.shares).Link;
        if (page == null) Assert.Equal("", link);
        else Assert.Equal(FacebookConnector.shareHost + page, link);
    }

    /// <summary>
    /// The three outcomes are kept apart: a posted share raises the event, a cancelled one stays
    /// silent, and an error raises no event but shows the SHARE_FAILED alert.
    /// </summary>
    [Theory]
    [InlineData(null, false, 1, 0)]
    [InlineData(null, true, 0, 0)]
    [InlineData("nothing to share", false, 0, 1)]
    public void ShareResultRaisesOnlyForAPostedShare(string? error, bool cancelled, int raised, int alerts)
    {
        _social.ShareResult = new SocialShareResult(error, cancelled, null);
        var shares = 0;
        _fb.onFacebookShare += () => shares++;
        _fb.share(0);
        _host.RunFrames(2);
        Assert.Equal(raised, shares);
        Assert.Equal(alerts, _game.alerts.Count(a => a == "SHARE_FAILED"));
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 1_766_000_000, false)]
    [InlineData(false, 0, false)]
    public void StartReadsTheProfileOnlyWhenLoggedInAndNeverRead(bool loggedIn, double lastUpdated, bool expectRequest)
    {
        // Makes init() go through the network's own initialization, whose callback writes the log
        // line checked at the end. The profile is requested only if the user is logged in and
        // lastUpdatedTime is still 0.
        _social.IsInitialized = false;
        _social.IsLoggedIn = loggedIn;
        _game.lastUpdatedTime = lastUpdated;
        _fb.init();
        _host.RunFrames(2);
        Assert.Equal(expectRequest, _social.calls.Any(c => c.StartsWith("graph:", StringComparison.Ordinal)));
        Assert.True(_log.Contains("FacebookConnector initCallback complete"));
    }

    [Fact]
    public void CancelledLoginWarnsAndStillReportsTheState()
    {
        // The fake then answers with a cancelled result and no error text. Listeners must still
        // hear of it exactly once.
        _social.LoginSucceeds = false;
        var changes = 0;
        _fb.onFacebookStateChanged += () => changes++;
        _fb.login();
        _host.RunFrames(2);
        Assert.True(_log.Contains("FB User cancelled login"));
        Assert.Equal(1, changes);
    }

    public static TheoryData<string> Unreachable => new() { "fake", "no server", "server down" };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void WithoutAConnectionLoginAndShareSaySoAndChangeNothing(string network)
    {
        // The same promise is checked for three networks: a reachable-looking account with no
        // connection, one with no server set up, and a real client whose connection attempt fails.
        ISocial social = network switch
        {
            "fake" => new FakeSocial(_host.Scene.Post) { Reachable = false, IsLoggedIn = true },
            "no server" => new OfflineSocial(_host.Scene.Post),
            // Port 1 on loopback: nothing listens there, so the connection is refused at once.
            _ => new OidcSocial(new OidcSettings("http://127.0.0.1:1", OidcSettings.DefaultClientId), null, _ => true, _ => true, _host.Scene.Post),
        };
        // This test builds its own connector, as the one from the constructor is tied to the fake
        // that can be reached.
        var owner = _host.Scene.CreateNode("Owner").AddComponent(new ServerConnector());
        var fb = new FacebookConnector(social, owner, _game);
        _game.fbId = "42";
        _game.name = "Ayşe Yılmaz";
        _game.managerName = "Coach Ayşe";
        var shares = 0;
        fb.onFacebookShare += () => shares++;

        fb.login();
        // Waits in real time, up to ten seconds, since the real client needs the operating system
        // to refuse its connection. Waiting for this alert before sharing also fixes the order of
        // the two alerts.
        Assert.True(_host.WaitUntil(() => _game.alerts.Count == 1, 10_000));
        fb.share(2);
        Assert.True(_host.WaitUntil(() => _game.alerts.Count == 2, 10_000));
        _host.RunSeconds(0.5f); // past the logout's short wait, had one started

        Assert.Equal([FacebookConnector.LoginNeedsConnection, FacebookConnector.ShareNeedsConnection], _game.alerts);
        Assert.Equal(("42", "Ayşe Yılmaz", "Coach Ayşe"), (_game.fbId, _game.name, _game.managerName));
        Assert.Equal(0, _game.saves);
        Assert.Equal(0, shares);
        // The fake is logged in, so login() would normally start with a logout. An empty list
        // shows that the connection check comes before that; the check itself isn't recorded.
        if (social is FakeSocial fake) Assert.Empty(fake.calls);
    }
}
