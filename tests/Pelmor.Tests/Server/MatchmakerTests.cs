using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Pelmor.Platform.Net;

namespace Pelmor.Tests.Server;

public class MatchmakerTests
{
    private sealed class Client(TestServer server)
    {
        public readonly MainThread Main = new();
        private HttpMatchmaker? _mm;
        public HttpMatchmaker Mm => _mm ??= new HttpMatchmaker(Main.Post) { BaseUri = server.BaseUrl };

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
        Assert.Equal(("127.0.0.1", server.Server.RelayPort), (record.Address, record.Port));
        Assert.DoesNotContain(record.AccessToken, record.ToString());

        var listed = Assert.Single(guest.List(skill: 2).List);
        Assert.Equal((record.NetworkId, "plm123", 1, 2), (listed.NetworkId, listed.Name, listed.CurrentSize, listed.MaxSize));

        var joined = guest.Join(record.NetworkId);
        Assert.True(joined.Ok, joined.Info);
        Assert.Equal(record.NetworkId, joined.Match!.NetworkId);
        Assert.NotEqual(record.NodeId, joined.Match.NodeId);
        Assert.NotEqual(record.AccessToken, joined.Match.AccessToken);
        Assert.Empty(guest.List().List); // full
        Assert.False(new Client(server).Join(record.NetworkId).Ok);

        // Only the host may unlist or destroy; the guest's attempts change nothing.
        Assert.False(guest.Basic((mm, cb) => mm.SetMatchAttributes(record.NetworkId, false, 0, cb)).Ok);
        Assert.True(host.Basic((mm, cb) => mm.SetMatchAttributes(record.NetworkId, false, 0, cb)).Ok);
        Assert.False(guest.Basic((mm, cb) => mm.DestroyMatch(record.NetworkId, 0, cb)).Ok);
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
        Assert.False(new Client(server).Basic((mm, cb) => mm.DropConnection(record.NetworkId, record.NodeId, 0, cb)).Ok);
        Assert.True(host.Basic((mm, cb) => mm.DropConnection(record.NetworkId, record.NodeId, 0, cb)).Ok);
        Assert.Equal(0, await server.Server.Matchmaker.MemberCountAsync(record.NetworkId));
        Assert.Empty(host.List().List);
    }

    [Fact]
    public async Task ListingLeavesOutPrivateMatchesAndPutsTheClosestSkillFirst()
    {
        await using var server = await TestServer.StartAsync();
        var c = new Client(server);
        c.Create("far", skill: 9);
        c.Create("near", skill: 3);
        c.Create("secret", skill: 3, password: "pw");
        c.Create("mid", skill: 5);
        Assert.Equal(["near", "mid", "far"], c.List(skill: 3).List.Select(m => m.Name));
        Assert.Equal(["near"], c.List(skill: 3, pageSize: 1).List.Select(m => m.Name));
    }

    [Theory]
    [InlineData("{\"name\":\"plm1\",\"size\":3,\"advertise\":true,\"skill\":0,\"domain\":0}")]
    [InlineData("{\"name\":\"\",\"size\":2,\"advertise\":true,\"skill\":0,\"domain\":0}")]
    [InlineData("{\"name\":\"plm\\u0001\",\"size\":2,\"advertise\":true,\"skill\":0,\"domain\":0}")]
    [InlineData("{\"name\":")]
    public async Task BadCreateRequestsAreRefused(string body)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        var r = await http.PostAsync("v1/matches", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Empty(await server.Server.Matchmaker.ListAsync(0, 20, 0, 0, false, null));
    }

    [Fact]
    public void AnUnreachableMatchmakerAnswersWithFailure()
    {
        var main = new MainThread();
        var mm = new HttpMatchmaker(main.Post) { BaseUri = "http://127.0.0.1:1" };
        (bool, string)? r = null;
        mm.ListMatches(0, 20, "", true, 0, 0, (ok, info, _) => r = (ok, info));
        Assert.True(main.RunUntil(() => r != null));
        Assert.False(r!.Value.Item1);

        var cancelled = false;
        var request = mm.CreateMatch("plm1", 2, true, "", "", "", 0, 0, (_, _, _) => cancelled = true);
        request.Cancel();
        main.RunUntil(() => false, 300);
        Assert.False(cancelled);
    }

    [Fact]
    public async Task MatchCallsWithoutTheMatchTokenAreForbidden()
    {
        await using var server = await TestServer.StartAsync();
        var record = new Client(server).Create("plm9").Match!;
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        foreach (var token in new[] { null, "not-a-token" })
        {
            var req = new HttpRequestMessage(HttpMethod.Delete, "v1/matches/" + record.NetworkId);
            if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(req)).StatusCode);
        }
        Assert.Equal(1, await server.Server.Matchmaker.MemberCountAsync(record.NetworkId));
    }
}
