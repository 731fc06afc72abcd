/*
 * Makes one listed match as a host, then sends a single matchmaker call as a caller who may not
 * make it, and compares the HTTP status. Each case names the method, the path's ending, the caller
 * and the expected status; the test builds token, path and body from these. Afterwards it asks the
 * server's matchmaker directly whether the host's match still stands.
 */
using System.Text.Json;
using Pelmor.Protocol;

namespace Pelmor.Tests.Server;

/// <summary>
/// Who may not make which matchmaker call, and what is left of the host's match afterwards. A
/// class of its own, so that its cases run beside the other matchmaker tests.
/// </summary>
public class MatchmakerRefusalTests
{
    [Theory]
    [InlineData("GET", "", "nobody", 401)]
    [InlineData("GET", "", "unknown token", 401)]
    [InlineData("POST", "", "nobody", 401)]
    [InlineData("POST", "", "unknown token", 401)]
    [InlineData("POST", "/join", "nobody", 401)]
    [InlineData("POST", "/join", "host", 409)]
    [InlineData("POST", "/attributes", "nobody", 401)]
    [InlineData("POST", "/attributes", "stranger", 403)]
    [InlineData("DELETE", "", "unknown token", 401)]
    [InlineData("DELETE", "", "stranger", 403)]
    [InlineData("POST", "/drop", "nobody", 401)]
    [InlineData("POST", "/drop", "stranger", 403)]
    public async Task MatchmakerCallsRefuseWhoMayNotMakeThem(string method, string action, string caller, int status)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        var hostToken = await ServerCalls.SignInAsync(http);
        var (_, _, created) = await ServerCalls.SendAsync(http, HttpMethod.Post, "v1/matches", "{\"name\":\"plm9\",\"size\":2,\"advertise\":true}", hostToken);
        var record = JsonSerializer.Deserialize<MatchRecordResponse>(created, WireJson.Options)!.Match!;

        // No token and an unknown one both give 401. A stranger is properly signed in but has no
        // part in the match, hence 403, while the host joining its own match is a conflict, 409.
        var token = caller switch
        {
            "host" => hostToken,
            "stranger" => await ServerCalls.SignInAsync(http),
            "unknown token" => "not-a-token",
            _ => null,
        };
        // An empty action means three things: GET lists and POST creates, both on the collection
        // path, while DELETE goes to the match's own path.
        var isNewMatch = method == "POST" && action == "";
        var path = method == "GET" || isNewMatch ? "v1/matches" : "v1/matches/" + record.NetworkId + action;
        var body = action switch
        {
            "" when isNewMatch => "{\"name\":\"plm10\",\"size\":2,\"advertise\":true}",
            "/attributes" => "{\"isListed\":false}",
            "/drop" => "{\"nodeId\":" + record.NodeId + "}",
            "/join" => "{}",
            _ => null,
        };
        var (answered, _, _) = await ServerCalls.SendAsync(http, new HttpMethod(method), path, body, token);
        Assert.Equal(status, (int)answered);

        // The host's match is untouched and still listed.
        Assert.Equal(1, await server.Server.Matchmaker.MemberCountAsync(record.NetworkId));
        // A single entry covers several failures: a refused create that made a second match would
        // give two, and an unlisting that went through would give none.
        Assert.Single(await server.Server.Matchmaker.ListAsync("a third user", 0, 20, 0, 0, true, null));
    }
}
