using Microsoft.AspNetCore.Authentication.JwtBearer;
using Pelmor.Server.Hosting;

namespace Pelmor.Server.Sharing;

/// <summary>
/// Players signed in with another OpenID provider share with its identity token: the token was
/// made for the game (its audience is the game's client id there), so the provider's discovery
/// document and published keys tell whether it is genuine, whose it is and whether it has run out.
/// </summary>
public static class ExternalIdentity
{
    public const string Scheme = "external-oidc";

    public static bool IsOn(ServerOptions options) => !string.IsNullOrWhiteSpace(options.ExternalOidcIssuer);

    public static void Add(IServiceCollection services, ServerOptions options)
    {
        if (!IsOn(options)) return;
        if (!Uri.TryCreate(options.ExternalOidcIssuer, UriKind.Absolute, out var issuer) || issuer.Scheme is not ("https" or "http"))
            throw new ServerOptionsException("Pelmor:ExternalOidcIssuer must be the provider's web address, not " + options.ExternalOidcIssuer);
        // Plain http only for a provider on this machine; its keys must not travel open over a network.
        if (issuer.Scheme == "http" && !issuer.IsLoopback)
            throw new ServerOptionsException("Pelmor:ExternalOidcIssuer must use https (http only on loopback)");
        if (string.IsNullOrWhiteSpace(options.ExternalOidcClientId))
            throw new ServerOptionsException("Pelmor:ExternalOidcClientId is needed with Pelmor:ExternalOidcIssuer");

        services.AddAuthentication().AddJwtBearer(Scheme, jwt =>
        {
            jwt.Authority = options.ExternalOidcIssuer.TrimEnd('/');
            jwt.Audience = options.ExternalOidcClientId;
            jwt.RequireHttpsMetadata = issuer.Scheme == "https";
            // Keep the claim names as the provider wrote them ("sub", "name").
            jwt.MapInboundClaims = false;
            jwt.TokenValidationParameters.NameClaimType = "name";
            jwt.TokenValidationParameters.ClockSkew = TimeSpan.FromMinutes(1);
        });
    }
}
