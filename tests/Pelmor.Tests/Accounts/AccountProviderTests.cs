/*
 * Runs the account provider over real HTTP, in the roles of a web browser and of a native client
 * with PKCE. A test starts its own TestServer and talks to it through AccountBrowser, which keeps
 * a sign-in between calls: once an account is registered, following an authorize address ends at
 * the client's callback with a code. That code and the matching verifier are then traded for
 * tokens, and the tokens for user info. The remaining tests cover the paths that must fail: wrong
 * form input, too many posts, a missing antiforgery token and a misused code.
 */
using System.Net;
using System.Text.Json;
using Pelmor.Tests.Server;

namespace Pelmor.Tests.Accounts;

public sealed class AccountProviderTests
{
    /// <summary>
    /// Runs once per entry of Databases.All, so that storing accounts, codes and refresh tokens is
    /// checked against each of those databases and not just the default one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task RegisterSignInCodeWithPkceRefreshAndUserInfo(string database)
    {
        await using var server = await TestServer.StartAsync(database);
        using var browser = new AccountBrowser(server.BaseUrl);

        // The discovery document is what a standard client reads first, so the endpoints and
        // abilities used below have to be announced here as well as work.
        using var discovery = JsonDocument.Parse(await browser.Http.GetStringAsync("/.well-known/openid-configuration"));
        var doc = discovery.RootElement;
        Assert.Equal(server.BaseUrl + "/connect/authorize", doc.GetProperty("authorization_endpoint").GetString());
        Assert.Contains("S256", doc.GetProperty("code_challenge_methods_supported").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains("refresh_token", doc.GetProperty("grant_types_supported").EnumerateArray().Select(e => e.GetString()));
        Assert.True(doc.TryGetProperty("userinfo_endpoint", out _));

        // The game's request arrives first; the provider sends the browser to sign in, then back.
        var (verifier, challenge) = AccountBrowser.Pkce();
        // Nobody is signed in yet, so the authorize request answers with a redirect to the login
        // page. The browser's HTTP client must not follow redirects by itself, or the status and
        // Location could not be checked.
        var signIn = await browser.Http.GetAsync(AccountBrowser.AuthorizePath(challenge, "state-1"));
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        Assert.StartsWith("/account/login?", signIn.Headers.Location!.OriginalString);
        // The Location is relative and needs the server's base address to become a full Uri. Its
        // returnUrl holds the whole authorize request, challenge and state included, which is how
        // the flow resumes after registration.
        var returnUrl = AccountBrowser.Query(new Uri(server.BaseUri, signIn.Headers.Location), "returnUrl");

        // The return address has its own question mark and ampersands, so it is escaped again;
        // otherwise its parameters would be read as those of the register page.
        var registered = await browser.RegisterAsync("Ayse@Example.org", "correct horse", "Ayşe Yılmaz", "?returnUrl=" + Uri.EscapeDataString(returnUrl));
        Assert.Equal(HttpStatusCode.Redirect, registered.StatusCode);
        var callback = await browser.FollowAsync(registered.Headers.Location!.OriginalString);
        Assert.StartsWith("http://127.0.0.1:54321/callback?", callback.AbsoluteUri); // any loopback port of the native client
        // The state must come back unchanged, because a client uses it to match the answer to its
        // own request.
        Assert.Equal("state-1", AccountBrowser.Query(callback, "state"));

        // The redirect address must repeat the one in the authorize request, and the verifier must
        // be the one whose challenge was sent there, or the exchange is refused.
        var tokens = await browser.TokenAsync(new()
        {
            ["grant_type"] = "authorization_code", ["client_id"] = "pelmor-desktop", ["redirect_uri"] = AccountBrowser.RedirectUri,
            ["code"] = AccountBrowser.Query(callback, "code"), ["code_verifier"] = verifier,
        });
        var access = tokens.GetProperty("access_token").GetString()!;
        Assert.True(tokens.TryGetProperty("id_token", out _));
        var (status, info) = await browser.UserInfoAsync(access);
        Assert.Equal(HttpStatusCode.OK, status);
        // The e-mail comes back in the letter case typed at registration, although sign-in ignores
        // case, as the end of this test shows.
        Assert.Equal(("Ayşe Yılmaz", "Ayse@Example.org"), (info!.Value.GetProperty("name").GetString(), info.Value.GetProperty("email").GetString()));
        var subject = info.Value.GetProperty("sub").GetString();

        // A refresh needs no browser session or verifier, just the client id and the refresh
        // token. Comparing the subject afterwards shows that the new access token still belongs to
        // the same account.
        var refreshed = await browser.TokenAsync(new()
        {
            ["grant_type"] = "refresh_token", ["client_id"] = "pelmor-desktop", ["refresh_token"] = tokens.GetProperty("refresh_token").GetString()!,
        });
        var (again, sameUser) = await browser.UserInfoAsync(refreshed.GetProperty("access_token").GetString()!);
        Assert.Equal(HttpStatusCode.OK, again);
        Assert.Equal(subject, sameUser!.Value.GetProperty("sub").GetString());

        // A second sign-in on a fresh browser with the e-mail in other letter case is the same account.
        using var other = new AccountBrowser(server.BaseUrl);
        // Here the return address is built directly instead of being taken from a redirect. The
        // old challenge can be reused because this code is never exchanged; the check stops at the
        // state.
        var back = await other.SignInAsync("ayse@example.ORG", "correct horse", "?returnUrl=" + Uri.EscapeDataString(AccountBrowser.AuthorizePath(challenge, "state-2")));
        Assert.Equal(HttpStatusCode.Redirect, back.StatusCode);
        Assert.Equal("state-2", AccountBrowser.Query(await other.FollowAsync(back.Headers.Location!.OriginalString), "state"));
    }

    [Fact]
    public async Task TheCodeIsWorthNothingWithoutItsVerifierOrASecondTime()
    {
        await using var server = await TestServer.StartAsync();
        using var browser = new AccountBrowser(server.BaseUrl);
        // Registering also signs this browser in, so the authorize request below leads straight to
        // the callback with a code and shows no login page.
        await browser.RegisterAsync("sam@example.org", "correct horse", "Sam");
        var (verifier, challenge) = AccountBrowser.Pkce();
        var code = AccountBrowser.Query(await browser.FollowAsync(AccountBrowser.AuthorizePath(challenge)), "code");
        // Only the verifier differs between calls, so a different answer can come only from the
        // verifier or from the code having been used already.
        Dictionary<string, string> Exchange(string v) => new()
        {
            ["grant_type"] = "authorization_code", ["client_id"] = "pelmor-desktop", ["redirect_uri"] = AccountBrowser.RedirectUri, ["code"] = code, ["code_verifier"] = v,
        };

        // The order matters. The wrong verifier goes first, while the code is still unused, so its
        // refusal can only be about the verifier; the success that follows shows that a failed try
        // does not use up the code.
        Assert.Equal("invalid_grant", (await browser.TokenAsync(Exchange(AccountBrowser.Pkce().Verifier))).GetProperty("error").GetString());
        Assert.True((await browser.TokenAsync(Exchange(verifier))).TryGetProperty("access_token", out _));
        // A code is good once: a replay is refused.
        Assert.Equal("invalid_grant", (await browser.TokenAsync(Exchange(verifier))).GetProperty("error").GetString());

        // Without PKCE the provider refuses the request itself.
        using var noPkce = await browser.Http.GetAsync("/connect/authorize?client_id=pelmor-desktop&response_type=code&scope=openid&redirect_uri=" + Uri.EscapeDataString(AccountBrowser.RedirectUri));
        // The refusal is a plain 400 page that names the missing parameter, not a redirect to the
        // client with an error.
        Assert.Equal(HttpStatusCode.BadRequest, noPkce.StatusCode);
        Assert.Contains("code_challenge", await noPkce.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.Unauthorized, (await browser.UserInfoAsync("not-a-token")).Item1);
    }

    /// <summary>
    /// The wrong-password and unknown-address rows expect the same text, so the sign-in page does
    /// not tell the two cases apart. The rows with lang=tr check that the query picks the language.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Refusals => new()
    {
        // form, e-mail, password, language → the page's message
        { "register", "taken@example.org", "correct horse", "", "An account with this e-mail address already exists" },
        { "register", "not-an-address", "correct horse", "", "This is not an e-mail address." },
        { "register", "new@example.org", "short", "", "The password needs at least 8 characters." },
        { "register", "taken@example.org", "correct horse", "?lang=tr", "Bu e-posta adresiyle bir hesap zaten var" },
        { "login", "taken@example.org", "wrong password", "", "The e-mail address or the password is wrong." },
        { "login", "nobody@example.org", "correct horse", "", "The e-mail address or the password is wrong." },
        { "login", "taken@example.org", "", "?lang=tr", "Lütfen şifreni gir." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task EachWrongInputHasItsOwnMessage(string form, string email, string password, string query, string message)
    {
        await using var server = await TestServer.StartAsync();
        // The existing account is made in a separate browser, so the one under test starts without
        // a session. With no returnUrl a successful registration answers 200 instead of a
        // redirect.
        using (var first = new AccountBrowser(server.BaseUrl))
            Assert.Equal(HttpStatusCode.OK, (await first.RegisterAsync("taken@example.org", "correct horse", "First")).StatusCode);

        using var browser = new AccountBrowser(server.BaseUrl);
        var answer = form == "register" ? await browser.RegisterAsync(email, password, "Second", query) : await browser.SignInAsync(email, password, query);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // The page encodes its text, and the default encoder also escapes letters outside basic
        // Latin: the ü in "Lütfen" becomes &#xFC;. The expected message is encoded the same way,
        // or the Turkish rows would not match.
        Assert.Contains(System.Text.Encodings.Web.HtmlEncoder.Default.Encode(message), await answer.Content.ReadAsStringAsync());
        // Passwords must not reach the log. Those under 8 characters are left out, since an empty
        // string is contained in every line and a word like "short" may turn up by chance.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(password, StringComparison.Ordinal) && password.Length >= 8);
    }

    [Fact]
    public async Task FormPostsAreRateLimitedPerAddress()
    {
        // With three permits, sign-ins 1 to 3 reach the form and fail with 400 for the wrong
        // password, while 4 and 5 are stopped with 429 before that.
        await using var server = await TestServer.StartAsync(configure: o => o.RateLimits.SignIn = new() { Permits = 3 });
        using var browser = new AccountBrowser(server.BaseUrl);
        var statuses = new List<HttpStatusCode>();
        // The posts are awaited one after another, so the list keeps the order in which the server
        // counted them.
        for (var i = 0; i < 5; i++) statuses.Add((await browser.SignInAsync("x@example.org", "wrong password")).StatusCode);
        Assert.Equal([HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
    }

    [Fact]
    public async Task AFormWithoutItsAntiforgeryTokenChangesNothing()
    {
        await using var server = await TestServer.StartAsync();
        using var browser = new AccountBrowser(server.BaseUrl);
        using var forged = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["email"] = "forged@example.org", ["password"] = "correct horse", ["name"] = "Forged",
        });
        var answer = await browser.Http.PostAsync("/account/register", forged);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // The 400 above does not prove that nothing was stored, so a sign-in with the same details
        // has to fail too.
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.SignInAsync("forged@example.org", "correct horse")).StatusCode);
    }
}
