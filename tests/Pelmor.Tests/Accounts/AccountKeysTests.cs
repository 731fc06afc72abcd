using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Pelmor.Server.Hosting;
using Pelmor.Tests.Server;

namespace Pelmor.Tests.Accounts;

/// <summary>The nodes of a cluster hand out tokens that every node of it takes, through a key rotation too.</summary>
public sealed class AccountKeysTests
{
    private static async Task<HttpStatusCode> ShareAsync(TestServer node, string accessToken)
    {
        using var http = new HttpClient { BaseAddress = node.BaseUri };
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/shares")
        {
            Content = new StringContent("{\"link\":\"https://pelmor.example/pelmor_applink_item.html\"}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        using var answer = await http.SendAsync(request);
        return answer.StatusCode;
    }

    [PostgresFact]
    public async Task ATokenOfOneNodeIsGoodOnAnotherOfTheSameDatabaseWithNothingSet()
    {
        await using var first = await TestServer.StartAsync("postgres");
        // Behind one address the nodes are one issuer; here that is the first node's address.
        await using var second = await TestServer.StartAsync("postgres", o => o.PublicBaseUrl = first.BaseUrl, sameDatabaseAs: first);
        using var browser = new AccountBrowser(first.BaseUrl);
        var tokens = await browser.NewAccountTokensAsync("cluster@example.org", "Cluster Player");

        using var onSecond = new AccountBrowser(second.BaseUrl);
        var (status, info) = await onSecond.UserInfoAsync(tokens.GetProperty("access_token").GetString()!);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Cluster Player", info!.Value.GetProperty("name").GetString());
        Assert.Equal(HttpStatusCode.OK, await ShareAsync(second, tokens.GetProperty("access_token").GetString()!));
        // The refresh token the first node encrypted is opened by the second.
        var refreshed = await onSecond.TokenAsync(new()
        {
            ["grant_type"] = "refresh_token", ["client_id"] = "pelmor-desktop", ["refresh_token"] = tokens.GetProperty("refresh_token").GetString()!,
        });
        Assert.True(refreshed.TryGetProperty("access_token", out _), refreshed.ToString());
        Assert.Contains(second.Log.Lines, l => l.Contains("account keys from=database"));

        // A form one node served is posted to the other (antiforgery), and its sign-in cookie is good on the first.
        using var cookies = new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false };
        using var http = new HttpClient(cookies); // cookies name the host, not the port: both nodes get them
        var page = await http.GetStringAsync(first.BaseUrl + "/account/register");
        string Field(string name) => System.Text.RegularExpressions.Regex.Match(page, "name=\"" + name + "\" value=\"([^\"]*)\"").Groups[1].Value;
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = Field("__RequestVerificationToken"), ["returnUrl"] = "", ["lang"] = Field("lang"),
            ["email"] = "split@example.org", ["password"] = "correct horse", ["name"] = "Split",
        });
        using var registered = await http.PostAsync(second.BaseUrl + "/account/register", form);
        Assert.True((int)registered.StatusCode < 400, registered.StatusCode + " " + await registered.Content.ReadAsStringAsync());
        using var profile = await http.GetAsync(first.BaseUrl + "/account/profile");
        Assert.Equal(HttpStatusCode.OK, profile.StatusCode);
        Assert.Contains("Split", await profile.Content.ReadAsStringAsync());
        // Those keys live in the database, not in each machine's own folder.
        await using var db = new Npgsql.NpgsqlConnection(TestServer.PostgresConnection + ";Search Path=" + first.Schema);
        await db.OpenAsync();
        await using var count = new Npgsql.NpgsqlCommand("SELECT count(*) FROM " + Pelmor.Server.Accounts.SharedDataProtectionKeys.Table, db);
        Assert.True((long)(await count.ExecuteScalarAsync())! >= 1);
    }

    private static string NewSigningKey()
    {
        using var rsa = RSA.Create(2048);
        return rsa.ExportPkcs8PrivateKeyPem();
    }

    private static string NewEncryptionKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    [Fact]
    public async Task KeysFromTheSettingsRotateWithoutSigningAnyoneOut()
    {
        var (oldSigning, oldEncryption) = (NewSigningKey(), NewEncryptionKey());
        var (newSigning, newEncryption) = (NewSigningKey(), NewEncryptionKey());
        // The DER form of a key serves as well as its PEM.
        var newSigningDer = Convert.ToBase64String(PemEncoding.TryFind(newSigning, out var f) ? Convert.FromBase64String(newSigning[f.Base64Data]) : []);
        static Action<ServerOptions> Keys(string issuer, string signing, string encryption, string previousSigning = "", string previousEncryption = "") => o =>
        {
            o.PublicBaseUrl = issuer;
            o.AccountSigningKey = signing;
            o.AccountEncryptionKey = encryption;
            o.PreviousAccountSigningKey = previousSigning;
            o.PreviousAccountEncryptionKey = previousEncryption;
        };

        await using var before = await TestServer.StartAsync(configure: o => { o.AccountSigningKey = oldSigning; o.AccountEncryptionKey = oldEncryption; });
        var issuer = before.BaseUrl;
        using var browser = new AccountBrowser(before.BaseUrl);
        var oldToken = (await browser.NewAccountTokensAsync("rotation@example.org", "Rotation")).GetProperty("access_token").GetString()!;

        // Step one of a rotation: every node learns the new key as the previous one, still signing with the old.
        await using var learning = await TestServer.StartAsync(configure: Keys(issuer, oldSigning, oldEncryption, newSigningDer, newEncryption));
        // Step two: the new key signs, the old one is still accepted.
        await using var rotated = await TestServer.StartAsync(configure: Keys(issuer, newSigning, newEncryption, oldSigning, oldEncryption));
        await using var finished = await TestServer.StartAsync(configure: Keys(issuer, newSigning, newEncryption));
        await using var stranger = await TestServer.StartAsync(configure: Keys(issuer, NewSigningKey(), NewEncryptionKey()));

        Assert.Equal(HttpStatusCode.OK, await ShareAsync(learning, oldToken));
        Assert.Equal(HttpStatusCode.OK, await ShareAsync(rotated, oldToken));
        Assert.Equal(HttpStatusCode.Unauthorized, await ShareAsync(finished, oldToken));
        Assert.Equal(HttpStatusCode.Unauthorized, await ShareAsync(stranger, oldToken));

        // A token of the rotated node is good on a node that has only learnt the new key.
        using var onRotated = new AccountBrowser(rotated.BaseUrl);
        var newToken = (await onRotated.NewAccountTokensAsync("rotated@example.org", "Rotated")).GetProperty("access_token").GetString()!;
        Assert.Equal(HttpStatusCode.OK, await ShareAsync(learning, newToken));
        Assert.Equal(HttpStatusCode.OK, await ShareAsync(finished, newToken));
        Assert.Contains(rotated.Log.Lines, l => l.Contains("account keys from=settings") && l.Contains("accepted=2"));
    }

    [Theory]
    [InlineData("signing", "", "set both Pelmor:AccountSigningKey and Pelmor:AccountEncryptionKey")]
    [InlineData("not a key", "encryption", "Pelmor:AccountSigningKey is not an RSA private key")]
    [InlineData("signing", "c2hvcnQ=", "Pelmor:AccountEncryptionKey has 5 bytes; it needs 32")]
    public async Task WrongKeySettingsStopTheStartWithTheirName(string signing, string encryption, string message)
    {
        signing = signing == "signing" ? NewSigningKey() : signing;
        encryption = encryption == "encryption" ? NewEncryptionKey() : encryption;
        var e = await Assert.ThrowsAsync<ServerOptionsException>(() =>
            TestServer.StartAsync(configure: o => { o.AccountSigningKey = signing; o.AccountEncryptionKey = encryption; }));
        Assert.Contains(message, e.Message);
    }
}
