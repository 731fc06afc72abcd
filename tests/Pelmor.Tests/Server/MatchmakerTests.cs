/*
 * Drives the matchmaker end to end: the game's HttpMatchmaker talks over HTTP to a test server,
 * and the results are checked through its callbacks, the server's own matchmaker and the server's
 * log. Callbacks are posted to a MainThread queue and run only while a test waits on it, so each
 * helper in Client starts a call and then pumps the queue until the answer is in. The tests cover
 * a match's life, listing order, refused requests, sign-in, failure and cancelling, and how seats
 * and earlier matches are given up.
 */
using System.Net;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Net;
using Pelmor.Protocol;

namespace Pelmor.Tests.Server;

public class MatchmakerTests
{
    /// <summary>
    /// Plays one user: it has a callback queue and a matchmaker of its own, made without an
    /// account, so two instances meet on the server as different users.
    /// </summary>
    private sealed class Client(TestServer server)
    {
        public readonly MainThread Main = new();
        private HttpMatchmaker? _mm;
        /// <summary>
        /// Made on first use and then kept, so that later calls come from the same user as the
        /// first. The host's rights over its match depend on that.
        /// </summary>
        public HttpMatchmaker Mm => _mm ??= new HttpMatchmaker(Main.Post) { BaseUri = server.BaseUrl };

        /// <summary>
        /// Turns the callback into a return value. A null result means no answer yet, and RunUntil
        /// both runs the posted callback and gives up after its default ten seconds. Create, Join
        /// and Basic work alike.
        /// </summary>
        public (bool Ok, string Info, IReadOnlyList<MatchInfoSnapshot> List) List(int skill = 0, int pageSize = 20)
        {
            (bool, string, IReadOnlyList<MatchInfoSnapshot>)? r = null;
            Mm.ListMatches(0, pageSize, "", true, skill, 0, (ok, info, list) => r = (ok, info, list));
            Assert.True(Main.RunUntil(() => r != null));
            return r!.Value;
        }

        public (bool Ok, string Info, MatchInfo? Match) Create(string name, int skill = 0, string password = "", uint size = 2)
        {
            (bool, string, MatchInfo?)? r = null;
            Mm.CreateMatch(name, size, true, password, "", "", skill, 0, (ok, info, m) => r = (ok, info, m));
            Assert.True(Main.RunUntil(() => r != null));
            return r!.Value;
        }

        public (bool Ok, string Info, MatchInfo? Match) Join(ulong id, string password = "")
        {
            (bool, string, MatchInfo?)? r = null;
            Mm.JoinMatch(id, password, "", "", 0, 0, (ok, info, m) => r = (ok, info, m));
            Assert.True(Main.RunUntil(() => r != null));
            return r!.Value;
        }

        /// <summary>
        /// Serves the calls that answer only with success and a text. The caller's lambda picks the
        /// call and passes the given callback on to it; the returned request is not needed here.
        /// </summary>
        public (bool Ok, string Info) Basic(Func<HttpMatchmaker, BasicMatchCallback, MatchmakerRequest> call)
        {
            (bool, string)? r = null;
            call(Mm, (ok, info) => r = (ok, info));
            Assert.True(Main.RunUntil(() => r != null));
            return r!.Value;
        }
    }

    [Fact]
    public async Task CreateListJoinUnlistAndDestroyAMatch()
    {
        await using var server = await TestServer.StartAsync();
        var host = new Client(server);
        var guest = new Client(server);

        var created = host.Create("plm123", skill: 2);
        Assert.True(created.Ok, created.Info);
        var record = created.Match!;
        // The record points at the relay's port, where the members meet, and not at the HTTP
        // address the match was made through.
        Assert.Equal(("127.0.0.1", server.Server.RelayPort), (record.Address, record.Port));
        // The access token must stay out of the record's text form, which may end up in a log.
        Assert.DoesNotContain(record.AccessToken, record.ToString());

        var listed = Assert.Single(guest.List(skill: 2).List);
        // The host counts as a member from the moment of creation, so the match shows 1 of 2
        // before anyone joins.
        Assert.Equal((record.NetworkId, "plm123", 1, 2), (listed.NetworkId, listed.Name, listed.CurrentSize, listed.MaxSize));

        var joined = guest.Join(record.NetworkId);
        Assert.True(joined.Ok, joined.Info);
        Assert.Equal(record.NetworkId, joined.Match!.NetworkId);
        // Members share the network id, but each gets a node id and an access token of its own.
        Assert.NotEqual(record.NodeId, joined.Match.NodeId);
        Assert.NotEqual(record.AccessToken, joined.Match.AccessToken);
        Assert.Empty(guest.List().List); // full
        Assert.False(new Client(server).Join(record.NetworkId).Ok);

        // Only the host may unlist or destroy; the guest's attempts change nothing.
        Assert.False(guest.Basic((mm, cb) => mm.SetMatchAttributes(record.NetworkId, false, 0, cb)).Ok);
        Assert.True(host.Basic((mm, cb) => mm.SetMatchAttributes(record.NetworkId, false, 0, cb)).Ok);
        Assert.False(guest.Basic((mm, cb) => mm.DestroyMatch(record.NetworkId, 0, cb)).Ok);
        // Still two members: neither the unlisting nor the guest's refused destroy removed anyone.
        Assert.Equal(2, await server.Server.Matchmaker.MemberCountAsync(record.NetworkId));
        Assert.True(host.Basic((mm, cb) => mm.DestroyMatch(record.NetworkId, 0, cb)).Ok);
        Assert.Equal(0, await server.Server.Matchmaker.MemberCountAsync(record.NetworkId));
        Assert.False(guest.Join(record.NetworkId).Ok);
        Assert.Contains(server.Log.Lines, l => l.Contains("match created network=" + record.NetworkId));
        Assert.Contains(server.Log.Lines, l => l.Contains("match joined network=" + record.NetworkId));
        Assert.Contains(server.Log.Lines, l => l.Contains("match ended network=" + record.NetworkId));
    }

    [Fact]
    public async Task DroppingTheLastMemberEndsTheMatch()
    {
        await using var server = await TestServer.StartAsync();
        var host = new Client(server);
        var record = host.Create("plm7").Match!;
        // A user outside the match may not drop its member, while the host may drop its own node,
        // as the next call does.
        Assert.False(new Client(server).Basic((mm, cb) => mm.DropConnection(record.NetworkId, record.NodeId, 0, cb)).Ok);
        Assert.True(host.Basic((mm, cb) => mm.DropConnection(record.NetworkId, record.NodeId, 0, cb)).Ok);
        // The host was the only member, so dropping it leaves nobody and the match goes with it.
        Assert.Equal(0, await server.Server.Matchmaker.MemberCountAsync(record.NetworkId));
        Assert.Empty(host.List().List);
    }

    [Fact]
    public async Task ListingLeavesOutPrivateMatchesAndTheCallersOwnAndPutsTheClosestSkillFirst()
    {
        await using var server = await TestServer.StartAsync();
        // Each match comes from a new client, because a second listed match by the same user would
        // replace the first.
        new Client(server).Create("far", skill: 9);
        new Client(server).Create("near", skill: 3);
        new Client(server).Create("secret", skill: 3, password: "pw");
        new Client(server).Create("mid", skill: 5);
        var c = new Client(server);
        c.Create("mine", skill: 3);
        // Seen from skill 3 the distances are near 0, mid 2 and far 6. The private match and the
        // caller's own would also be at 0 but are left out.
        Assert.Equal(["near", "mid", "far"], c.List(skill: 3).List.Select(m => m.Name));
        // The page is cut after sorting: one entry must be the closest match, not the one created
        // first.
        Assert.Equal(["near"], c.List(skill: 3, pageSize: 1).List.Select(m => m.Name));
    }

    /// <summary>
    /// In turn: a size of 3, an empty name, a control character in the name, and JSON that breaks
    /// off. Each must give 400 and leave no match behind.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"plm1\",\"size\":3,\"advertise\":true,\"skill\":0,\"domain\":0}")]
    [InlineData("{\"name\":\"\",\"size\":2,\"advertise\":true,\"skill\":0,\"domain\":0}")]
    [InlineData("{\"name\":\"plm\\u0001\",\"size\":2,\"advertise\":true,\"skill\":0,\"domain\":0}")]
    [InlineData("{\"name\":")]
    public async Task BadCreateRequestsAreRefused(string body)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        var token = await ServerCalls.SignInAsync(http);
        var (status, _, _) = await ServerCalls.SendAsync(http, HttpMethod.Post, "v1/matches", body, token);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Empty(await server.Server.Matchmaker.ListAsync("a third user", 0, 20, 0, 0, false, null));
    }

    [Fact]
    public async Task TheGamesMatchmakerCallsAsTheBackendsSignedInUser()
    {
        await using var server = await TestServer.StartAsync();
        var main = new MainThread();
        using var backend = new HttpBackend(new ServerHttp(server.BaseUri), null, main.Post);
        SignInResult? signIn = null;
        backend.SignInAnonymously(r => signIn = r);
        Assert.True(main.RunUntil(() => signIn != null));
        var uid = signIn!.User!.UserId;

        // The matchmaker takes its account from the signed-in backend, so the match must belong to
        // that user and no further sign-in may happen.
        var mm = new HttpMatchmaker(main.Post, account: () => backend) { BaseUri = server.BaseUrl };
        (bool Ok, string Info)? created = null;
        mm.CreateMatch("plm5", 2, true, "", "", "", 0, 0, (ok, info, _) => created = (ok, info));
        Assert.True(main.RunUntil(() => created != null));
        Assert.True(created!.Value.Ok, created.Value.Info);

        // The match is the backend user's own: listed for others, not for that user; no second user was made.
        Assert.Empty(await server.Server.Matchmaker.ListAsync(uid, 0, 20, 0, 0, true, null));
        Assert.Single(await server.Server.Matchmaker.ListAsync("someone else", 0, 20, 0, 0, true, null));
        // Exactly one sign-in line proves that the matchmaker made no user of its own for the
        // call.
        Assert.Single(server.Log.Lines, l => l.Contains("signed in anonymously"));
    }

    [Fact]
    public void AnUnreachableMatchmakerAnswersWithFailure()
    {
        var main = new MainThread();
        // Nothing is expected to listen on this loopback port, so the connection fails. The
        // failure must arrive through the callback as a false result, not as an exception.
        var mm = new HttpMatchmaker(main.Post) { BaseUri = "http://127.0.0.1:1" };
        (bool, string)? r = null;
        mm.ListMatches(0, 20, "", true, 0, 0, (ok, info, _) => r = (ok, info));
        Assert.True(main.RunUntil(() => r != null));
        Assert.False(r!.Value.Item1);

        // Turns true only if the callback runs despite the cancel, so it must stay false.
        var cancelled = false;
        var request = mm.CreateMatch("plm1", 2, true, "", "", "", 0, 0, (_, _, _) => cancelled = true);
        request.Cancel();
        // The condition never holds, so this just runs posted work for 300 ms and gives a late
        // callback the chance to show itself.
        main.RunUntil(() => false, 300);
        Assert.False(cancelled);
    }

    [Fact]
    public async Task AUserHoldsAtMostOneListedMatch()
    {
        await using var server = await TestServer.StartAsync();
        var host = new Client(server);
        var first = host.Create("plm1").Match!;
        // Creating again ends the user's earlier match instead of refusing the new one.
        var second = host.Create("plm2").Match!;
        var guest = new Client(server);
        Assert.Equal([second.NetworkId], guest.List().List.Select(m => m.NetworkId));
        Assert.False(guest.Join(first.NetworkId).Ok);
        Assert.Equal(0, await server.Server.Matchmaker.MemberCountAsync(first.NetworkId));
        // The log line must give the reason too, so that a replaced match can be told from one its
        // host ended.
        Assert.Contains(server.Log.Lines, l => l.Contains("match ended network=" + first.NetworkId) && l.Contains("replaced"));
    }

    [Fact]
    public async Task AJoinThatNeverReachesTheRelayHoldsItsSeatOnlyBriefly()
    {
        // The reservation is cut to one second so that the test can wait for it to run out.
        await using var server = await TestServer.StartAsync(configure: o => o.SeatReservationSeconds = 1);
        var record = new Client(server).Create("plm1").Match!;
        var idle = new Client(server);
        // This client joins over HTTP but never connects to the relay, so its seat is only
        // reserved.
        Assert.True(idle.Join(record.NetworkId).Ok);
        var next = new Client(server);
        // While reserved, the seat counts as taken: the match is full at 2 of 2 and is not listed.
        Assert.Empty(next.List().List);

        // Held by nobody who connects, the seat would stay taken for good; it comes back within seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (next.List().List.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(100);
        Assert.True(next.Join(record.NetworkId).Ok);
    }

    [Fact]
    public async Task AUsersNewJoinLetsGoOfItsEarlierUnusedSeat()
    {
        await using var server = await TestServer.StartAsync();
        var a = new Client(server).Create("plm1").Match!;
        var b = new Client(server).Create("plm2").Match!;
        var hopper = new Client(server);
        Assert.True(hopper.Join(a.NetworkId).Ok);
        Assert.True(hopper.Join(b.NetworkId).Ok);
        // The second join gave back the seat in the first match, which is listed again with a free
        // place. The other match now holds its host and the hopper, so it is full and missing from
        // the list.
        Assert.Equal([a.NetworkId], new Client(server).List().List.Select(m => m.NetworkId));
    }
}
