/*
 * StartAsync makes an RSA key, serves its public half with a discovery document, and returns an
 * instance that holds the private half. IdentityToken signs with that key, so a server that
 * fetched the key set from Issuer can verify the result. The authorize and token addresses in the
 * discovery document have no handler, because tests mint tokens directly.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Pelmor.Tests.Accounts;

/// <summary>
/// Another OpenID provider, as small as a server needs it: a discovery document and its key set
/// on a loopback port, and identity tokens the test mints (for any audience, expiry or key).
/// </summary>
public sealed class FakeOidcProvider : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RsaSecurityKey _key;

    private FakeOidcProvider(WebApplication app, RsaSecurityKey key, string issuer)
    {
        _app = app;
        _key = key;
        Issuer = issuer;
    }

    public string Issuer { get; }

    public static async Task<FakeOidcProvider> StartAsync()
    {
        var key = NewKey("fake-1");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so providers in parallel tests do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        // Filled in only after the start, when the port is known. The handlers capture the
        // variable and read it per request, so they answer with the final address.
        string issuer = "";
        app.MapGet("/.well-known/openid-configuration", () => Results.Json(new Dictionary<string, object>
        {
            ["issuer"] = issuer,
            ["jwks_uri"] = issuer + "/jwks",
            ["authorization_endpoint"] = issuer + "/authorize",
            ["token_endpoint"] = issuer + "/token",
            ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
        }));
        app.MapGet("/jwks", () =>
        {
            // Passing false exports only the public modulus and exponent. The key id has to be set
            // again on the copy, since a verifier uses it to find the key named in a token.
            var jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(key.Rsa.ExportParameters(false)) { KeyId = key.KeyId });
            return Results.Json(new { keys = new[] { new { kty = jwk.Kty, kid = jwk.Kid, use = "sig", alg = "RS256", n = jwk.N, e = jwk.E } } });
        });
        await app.StartAsync();
        // Without the trim, a trailing slash would double up in the addresses above and become
        // part of the issuer, which is compared as exact text.
        issuer = app.Urls.First().TrimEnd('/');
        return new FakeOidcProvider(app, key, issuer);
    }

    /// <summary>
    /// Makes a new key pair on each call, even for an id already in use; that is how a test gets a
    /// stranger's key under the provider's key id.
    /// </summary>
    public static RsaSecurityKey NewKey(string id) => new(RSA.Create(2048)) { KeyId = id };

    /// <summary>An identity token of this provider: signed with its key unless another is given.</summary>
    public string IdentityToken(string audience, string subject, string name, TimeSpan? validFor = null, RsaSecurityKey? key = null, string? issuer = null)
    {
        var now = DateTime.UtcNow;
        var expires = now + (validFor ?? TimeSpan.FromHours(1));
        // An expired token has its start moved back too, so that it still begins before it ends.
        // With validFor at minus 10 minutes and a clock of 12:00 it runs from 10:50 to 11:50.
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer ?? Issuer,
            Audience = audience,
            Subject = new ClaimsIdentity([new Claim("sub", subject), new Claim("name", name)]),
            IssuedAt = expires < now ? expires.AddHours(-1) : now,
            NotBefore = expires < now ? expires.AddHours(-1) : now,
            Expires = expires,
            SigningCredentials = new SigningCredentials(key ?? _key, SecurityAlgorithms.RsaSha256),
        });
    }

    /// <summary>
    /// The web app stops first, because its key set handler still reads the RSA key that is
    /// disposed last.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _key.Rsa.Dispose();
    }
}
