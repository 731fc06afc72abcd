/*
 * Checks that a call past its limit is refused for one kind of call and one client address, while
 * everything else goes on being served. The theory starts a server on which a single kind is
 * limited, and LimitIsKept then spends the permits, meets the refusals and tries a second address.
 * Two loopback addresses stand for two callers. The log is checked only after the server has
 * stopped, because stopping it writes the tally that the last assertions read.
 */
using System.Net;
using System.Net.Sockets;
using Pelmor.Server.Hosting;

namespace Pelmor.Tests.Server;

public class RateLimitTests
{
    private const int Permits = 3;

    /// <summary>A client whose connections come from the given loopback address.</summary>
    private static HttpClient ClientFrom(TestServer server, string localAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (ctx, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Binding before connecting fixes the source address, which is how the server tells
            // callers apart; otherwise the system would choose it. Port 0 leaves the port to the
            // system.
            socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
            await socket.ConnectAsync(ctx.DnsEndPoint, ct);
            // The stream owns the socket, so closing the connection closes the socket too.
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { BaseAddress = server.BaseUri };

    /// <summary>One call of the kind, as the server's clients make it.</summary>
    private static async Task<(HttpStatusCode Status, TimeSpan? RetryAfter, string Body)> Call(HttpClient http, string kind, string? token)
    {
        var (path, body) = kind switch
        {
            "sign-in" => ("v1/auth/anonymous", null),
            "crash-logs" => ("v1/crash", "{\"lines\":[\"NetManager createBotMatch\"]}"),
            "analytics" => ("v1/analytics/events", "{\"events\":[{\"name\":\"botVS_match_start\"}]}"),
            "shares" => ("v1/shares", "{\"link\":\"https://pelmor.example/pelmor_applink_item.html\"}"),
            "matches" => ("v1/matches", "{\"name\":\"plm1\",\"size\":2,\"advertise\":true}"),
            _ => throw new ArgumentException(kind),
        };
        return await ServerCalls.SendAsync(http, HttpMethod.Post, path, body, token);
    }

    /// <summary>
    /// Sets the limit for one kind on top of options with the limits off, so that the sign-ins and
    /// other calls a test needs on the way do not run into a limit of their own.
    /// </summary>
    private static void Limit(ServerOptions o, string kind)
    {
        // The window of 60 seconds is also the upper bound for the Retry-After value that
        // LimitIsKept accepts.
        var limit = new RateLimit { Permits = Permits, WindowSeconds = 60 };
        var limits = RateLimitsOptions.Off();
        switch (kind)
        {
            case "sign-in": limits.SignIn = limit; break;
            case "crash-logs": limits.CrashLogs = limit; break;
            case "analytics": limits.Analytics = limit; break;
            case "shares": limits.Shares = limit; break;
            case "matches": limits.Matches = limit; break;
        }
        o.RateLimits = limits;
    }

    [Theory]
    [InlineData("sign-in")]
    [InlineData("crash-logs")]
    [InlineData("analytics")]
    [InlineData("shares")]
    [InlineData("matches")]
    public async Task ACallPastItsLimitAnswers429WithRetryAfterForThatAddressOnly(string kind)
    {
        var server = await TestServer.StartAsync(configure: o => Limit(o, kind));
        try
        {
            await LimitIsKept(server, kind);
        }
        finally
        {
            // Stopping writes the tally of the period that has not been reported yet.
            await server.DisposeAsync();
        }
        // One summary line, not a line per refusal.
        var summary = Assert.Single(server.Log.Lines, l => l.Contains("rate limiter refused"));
        // The 3 permitted calls are not in the tally: it holds the first refusal and the 20
        // repeats, 1 + 20 = 21.
        Assert.Contains(kind + "=21", summary);
    }

    private static async Task<string> AccountTokenAsync(TestServer server)
    {
        using var browser = new Pelmor.Tests.Accounts.AccountBrowser(server.BaseUrl);
        return (await browser.NewAccountTokensAsync("limits@example.org", "Limits")).GetProperty("access_token").GetString()!;
    }

    /// <summary>
    /// Exactly Permits calls must succeed before the first refusal, so nothing before the loop may
    /// make the limited call from the first address.
    /// </summary>
    private static async Task LimitIsKept(TestServer server, string kind)
    {
        using var first = ClientFrom(server, "127.0.0.1");
        var token = kind switch
        {
            "sign-in" => null,
            // Shares are made by players signed in to their account, not by the anonymous backend user.
            "shares" => await AccountTokenAsync(server),
            _ => await ServerCalls.SignInAsync(first),
        };

        for (var i = 0; i < Permits; i++)
        {
            var ok = await Call(first, kind, token);
            Assert.True((int)ok.Status is >= 200 and < 300, kind + " call " + i + ": " + ok.Status);
        }
        var refused = await Call(first, kind, token);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        // A missing Retry-After becomes -1, which falls outside the range and fails the check.
        Assert.InRange(refused.RetryAfter?.TotalSeconds ?? -1, 1, 60);
        Assert.Contains("too many requests", refused.Body);

        // Other calls of the same address, and the same call from another address, are still served.
        Assert.Equal(HttpStatusCode.OK, (await first.GetAsync("v1/config")).StatusCode);
        using var second = ClientFrom(server, "127.0.0.2");
        // The share call reuses the same account's token from the second address, so its success
        // shows that the address is limited and not the account. The remaining kinds sign in anew
        // from the second address.
        var otherToken = kind switch { "sign-in" => null, "shares" => token, _ => await ServerCalls.SignInAsync(second) };
        Assert.True((int)(await Call(second, kind, otherToken)).Status is >= 200 and < 300);

        // Repeats after the refusal stay refused and are counted one by one, which gives the 21
        // here and in the log.
        for (var i = 0; i < 20; i++) Assert.Equal(HttpStatusCode.TooManyRequests, (await Call(first, kind, token)).Status);
        Assert.Equal(21, server.Server.RateLimitedCount);
    }
}
