/*
 * Plays the browser and the desktop client against a running account server. One HttpClient with
 * one cookie container serves every call, so a registration or sign-in leaves the session that
 * later requests rely on. NewAccountTokensAsync shows the full path: register through the form,
 * ask for authorization with a PKCE challenge, follow redirects to the callback address, take the
 * code from it and exchange code and verifier for tokens. Use one instance per user, and dispose
 * it to release the client.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pelmor.Tests.Accounts;

/// <summary>
/// What a browser and a native client do against the account provider, over plain HTTP: forms with
/// their antiforgery token and cookies, the authorization request with PKCE, the token exchange.
/// </summary>
public sealed partial class AccountBrowser(string baseUrl) : IDisposable
{
    /// <summary>
    /// Nothing has to listen here: FollowAsync returns this address without requesting it. The
    /// authorization request and the token exchange must both name the same one.
    /// </summary>
    public const string RedirectUri = "http://127.0.0.1:54321/callback";
    /// <summary>
    /// Redirects are not followed automatically, so PostFormAsync can return the redirect itself
    /// and FollowAsync can look at each address before going there.
    /// </summary>
    private readonly HttpClient _http = new(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
    {
        BaseAddress = new Uri(baseUrl),
    };

    public HttpClient Http => _http;

    public void Dispose() => _http.Dispose();

    /// <summary>Fills and posts a form page; returns the answer (a redirect after success, the page again with its error otherwise).</summary>
    public async Task<HttpResponseMessage> PostFormAsync(string pagePath, IDictionary<string, string> fields)
    {
        // The page is fetched first because the antiforgery check needs both halves: the token in
        // the form and the cookie that this request stores.
        var page = await _http.GetStringAsync(pagePath);
        // The page's hidden values are assigned after the copy, so they replace fields of the same
        // name from the caller. The return address is decoded because an & in it stands as &amp;
        // in the markup.
        var form = new Dictionary<string, string>(fields)
        {
            ["__RequestVerificationToken"] = Field(page, "__RequestVerificationToken"),
            ["returnUrl"] = WebUtility.HtmlDecode(Field(page, "returnUrl")),
            ["lang"] = Field(page, "lang"),
        };
        // The form is posted where the page says, which need not be pagePath. If no form matches,
        // the action is empty and the post goes to the base address.
        var action = ActionPattern().Match(page).Groups[1].Value;
        using var body = new FormUrlEncodedContent(form);
        return await _http.PostAsync(action, body);
    }

    public Task<HttpResponseMessage> RegisterAsync(string email, string password, string name, string query = "") =>
        PostFormAsync("/account/register" + query, new Dictionary<string, string> { ["email"] = email, ["password"] = password, ["name"] = name });

    public Task<HttpResponseMessage> SignInAsync(string email, string password, string query = "") =>
        PostFormAsync("/account/login" + query, new Dictionary<string, string> { ["email"] = email, ["password"] = password });

    public static (string Verifier, string Challenge) Pkce()
    {
        // 32 random bytes give 43 characters once the padding is cut. The challenge hashes the
        // ASCII text of the verifier, not the bytes behind it, as S256 demands.
        var verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        return (verifier, Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))));
    }

    /// <summary>
    /// The scope and redirect address are escaped here; state and challenge go in as given, so they
    /// must already be fit for a URL, as Base64Url output is.
    /// </summary>
    public static string AuthorizePath(string challenge, string state = "s1", string scope = "openid profile email offline_access") =>
        "/connect/authorize?client_id=pelmor-desktop&response_type=code&redirect_uri=" + Uri.EscapeDataString(RedirectUri)
        + "&scope=" + Uri.EscapeDataString(scope) + "&state=" + state + "&code_challenge=" + challenge + "&code_challenge_method=S256";

    /// <summary>Follows redirects on this server until one leaves it; returns that address.</summary>
    public async Task<Uri> FollowAsync(string path)
    {
        for (var hop = 0; hop < 10; hop++)
        {
            using var answer = await _http.GetAsync(path);
            // Both names mean 302. Any other answer, such as a 200 with a sign-in page, ends the
            // walk with its body in the message.
            if (answer.StatusCode != HttpStatusCode.Redirect && answer.StatusCode != HttpStatusCode.Found)
                throw new InvalidOperationException("no redirect from " + path + ": " + answer.StatusCode + " " + await answer.Content.ReadAsStringAsync());
            var location = answer.Headers.Location!;
            if (location.IsAbsoluteUri && location.Authority != _http.BaseAddress!.Authority) return location;
            path = location.IsAbsoluteUri ? location.PathAndQuery : location.OriginalString;
        }
        throw new InvalidOperationException("too many redirects");
    }

    /// <summary>
    /// Splitting into at most two parts keeps any = inside a value. A missing name gives an empty
    /// string; a name given twice throws.
    /// </summary>
    public static string Query(Uri uri, string name) =>
        uri.Query.TrimStart('?').Split('&').Select(p => p.Split('=', 2)).Where(p => p[0] == name).Select(p => Uri.UnescapeDataString(p[1])).SingleOrDefault() ?? "";

    /// <summary>Registers an account and signs it in as the game does (code with PKCE): the token answer.</summary>
    public async Task<JsonElement> NewAccountTokensAsync(string email, string name, string password = "correct horse")
    {
        using var registered = await RegisterAsync(email, password, name);
        if ((int)registered.StatusCode >= 400) throw new InvalidOperationException("register answered " + registered.StatusCode);
        var (verifier, challenge) = Pkce();
        // Works without a sign-in step because registering has left the session cookie in this
        // browser.
        var code = Query(await FollowAsync(AuthorizePath(challenge)), "code");
        return await TokenAsync(new()
        {
            ["grant_type"] = "authorization_code", ["client_id"] = "pelmor-desktop", ["redirect_uri"] = RedirectUri,
            ["code"] = code, ["code_verifier"] = verifier,
        });
    }

    public async Task<JsonElement> TokenAsync(Dictionary<string, string> form)
    {
        using var body = new FormUrlEncodedContent(form);
        using var answer = await _http.PostAsync("/connect/token", body);
        // The status is not checked, so a refusal comes back as its JSON and the caller has to
        // look for the token. Clone makes the element independent of its document.
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    public async Task<(HttpStatusCode, JsonElement?)> UserInfoAsync(string accessToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/connect/userinfo");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", accessToken);
        using var answer = await _http.SendAsync(request);
        var body = await answer.Content.ReadAsStringAsync();
        // The body is parsed only on success; a refusal gives its status and null, since its body
        // need not be JSON.
        return (answer.StatusCode, answer.IsSuccessStatusCode ? JsonDocument.Parse(body).RootElement.Clone() : null);
    }

    /// <summary>
    /// Finds a value only where the value attribute directly follows the name, and returns it still
    /// HTML-encoded; a field that is not there gives an empty string.
    /// </summary>
    private static string Field(string page, string name)
    {
        var m = Regex.Match(page, "name=\"" + Regex.Escape(name) + "\" value=\"([^\"]*)\"");
        return m.Success ? m.Groups[1].Value : "";
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Takes the first form whose method comes directly before its action; markup in another order
    /// would not match.
    /// </summary>
    [GeneratedRegex("<form method=\"post\" action=\"([^\"]+)\"")]
    private static partial Regex ActionPattern();
}
