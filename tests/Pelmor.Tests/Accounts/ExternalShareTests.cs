/*
 * Checks which bearer tokens the share endpoint accepts when the server is told to trust a second
 * OpenID provider. FakeOidcProvider mints the tokens, TestServer gets that provider's issuer and
 * client id through its options, and ShareAsync posts a share with the token. The provider has to
 * start first, because its issuer contains a port known only once it listens. Refused tokens get
 * the same 401, so the reason is read from the server's log.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pelmor.Server.Hosting;
using Pelmor.Tests.Server;

namespace Pelmor.Tests.Accounts;

/// <summary>Shares of players signed in with another OpenID provider, checked against that provider's keys.</summary>
public sealed class ExternalShareTests
{
    /// <summary>
    /// Uses a fresh client without cookies, so the bearer token is the only thing that identifies
    /// the player. The body is read before the answer is disposed.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> ShareAsync(TestServer server, string token)
    {
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/shares")
        {
            Content = new StringContent("{\"link\":\"https://pelmor.example/pelmor_applink_item.html\",\"title\":\"Yıldızlar\"}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Each kind spoils one property of an otherwise good token. The IDX codes are those of the
    /// Microsoft.IdentityModel library and show that the intended check refused it, not some other
    /// one.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // token kind → what the server's log says
        { "another client's", "IDX10214" }, // audience
        { "run out", "IDX10223" },          // lifetime
        { "signed by a stranger", "IDX10511" }, // a key of the same name that is not the provider's
        { "of another issuer", "IDX10205" },
    };

    [Fact]
    public async Task AnIdentityTokenOfTheConfiguredProviderMakesASharePage()
    {
        // Declared before the server and therefore disposed after it, so the provider's keys stay
        // reachable for as long as the server runs.
        await using var provider = await FakeOidcProvider.StartAsync();
        await using var server = await TestServer.StartAsync(configure: o => { o.ExternalOidcIssuer = provider.Issuer; o.ExternalOidcClientId = "pelmor-game"; });

        var (status, body) = await ShareAsync(server, provider.IdentityToken("pelmor-game", "u-17", "Deniz Kaya"));

        Assert.Equal(HttpStatusCode.OK, status);
        var url = JsonDocument.Parse(body).RootElement.GetProperty("url").GetString()!;
        using var http = new HttpClient();
        // The page is fetched without any token, so a share can be read by people who are not
        // signed in. It is decoded first because the title has letters that may be HTML-encoded.
        Assert.Contains("Yıldızlar", WebUtility.HtmlDecode(await http.GetStringAsync(url)));
        // Our own accounts still share as before beside it.
        using var browser = new AccountBrowser(server.BaseUrl);
        var own = (await browser.NewAccountTokensAsync("own@example.org", "Own")).GetProperty("access_token").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await ShareAsync(server, own)).Status);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task AnyOtherTokenIsRefused(string kind, string logged)
    {
        await using var provider = await FakeOidcProvider.StartAsync();
        await using var server = await TestServer.StartAsync(configure: o => { o.ExternalOidcIssuer = provider.Issuer; o.ExternalOidcClientId = "pelmor-game"; });
        // The last arm catches any kind not named above it, so a new row in Refused needs its own
        // arm or it would test the foreign issuer again. Ten minutes past expiry is more than the
        // five minutes of clock difference the library allows by default.
        var token = kind switch
        {
            "another client's" => provider.IdentityToken("some-other-app", "u-17", "Deniz"),
            "run out" => provider.IdentityToken("pelmor-game", "u-17", "Deniz", validFor: TimeSpan.FromMinutes(-10)),
            "signed by a stranger" => provider.IdentityToken("pelmor-game", "u-17", "Deniz", key: FakeOidcProvider.NewKey("fake-1")),
            _ => provider.IdentityToken("pelmor-game", "u-17", "Deniz", issuer: "https://elsewhere.example"),
        };

        Assert.Equal(HttpStatusCode.Unauthorized, (await ShareAsync(server, token)).Status);
        var refusals = server.Log.Lines.Where(l => l.Contains("share refused: ", StringComparison.Ordinal)).ToList();
        Assert.True(refusals.Any(l => l.Contains("share refused: " + logged, StringComparison.Ordinal)), string.Join("\n", refusals));
    }

    [Fact]
    public async Task WithoutTheSettingAnotherProvidersTokenIsRefused()
    {
        await using var provider = await FakeOidcProvider.StartAsync();
        await using var server = await TestServer.StartAsync();
        // The audience is the server's own client id, so a fitting audience alone must not let a
        // token in.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ShareAsync(server, provider.IdentityToken("pelmor-desktop", "u-17", "Deniz"))).Status);
    }

    [Theory]
    [InlineData("http://provider.example", "must use https")]
    [InlineData("not an address", "must be the provider's web address")]
    public async Task AnUnsafeOrBrokenIssuerSettingStopsTheStart(string issuer, string message)
    {
        // The setting is checked during start, so a bad value shows at once and not at the first
        // share. Plain http is refused for this host, though the tests above use it for a loopback
        // issuer.
        var e = await Assert.ThrowsAsync<ServerOptionsException>(() => TestServer.StartAsync(configure: o => o.ExternalOidcIssuer = issuer));
        Assert.Contains(message, e.Message);
    }
}
