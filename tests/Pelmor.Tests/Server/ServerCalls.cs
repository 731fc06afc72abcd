/*
 * Sends single requests over an HttpClient the caller owns and hands back what tests compare.
 * SignInAsync yields a bearer token that SendAsync can then carry; its paths are relative, so the
 * client needs a BaseAddress.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Pelmor.Protocol;

namespace Pelmor.Tests.Server;

/// <summary>Plain HTTP calls to the test server, as a client that speaks the wire by hand.</summary>
public static class ServerCalls
{
    /// <summary>A new anonymous user's bearer token.</summary>
    public static async Task<string> SignInAsync(HttpClient http)
    {
        using var r = await http.PostAsync("v1/auth/anonymous", null);
        r.EnsureSuccessStatusCode();
        return JsonSerializer.Deserialize<SignInResponse>(await r.Content.ReadAsStringAsync(), WireJson.Options)!.Token;
    }

    /// <summary>
    /// An error status is returned rather than thrown, so refusals can be checked too. RetryAfter
    /// is null when the header is absent or gives a date instead of seconds.
    /// </summary>
    public static async Task<(HttpStatusCode Status, TimeSpan? RetryAfter, string Body)> SendAsync(HttpClient http, HttpMethod method, string path,
        string? jsonBody, string? token)
    {
        using var req = new HttpRequestMessage(method, path);
        if (jsonBody != null) req.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var r = await http.SendAsync(req);
        return (r.StatusCode, r.Headers.RetryAfter?.Delta, await r.Content.ReadAsStringAsync());
    }
}
