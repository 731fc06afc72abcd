using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using OpenIddict.Abstractions;
using OpenIddict.Core;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Pelmor.Server.Accounts;

/// <summary>
/// For native applications, a loopback redirect (http, 127.0.0.1 or [::1]) matches a registered
/// one whatever its port: the game listens on a port the system hands it at that moment
/// (RFC 8252, 7.3). Every other address must match exactly, as OpenIddict checks it.
/// </summary>
public sealed class LoopbackApplicationManager<TApplication>(
    IOpenIddictApplicationCache<TApplication> cache,
    ILogger<OpenIddictApplicationManager<TApplication>> logger,
    IOptionsMonitor<OpenIddictCoreOptions> options,
    IOpenIddictApplicationStore<TApplication> store)
    : OpenIddictApplicationManager<TApplication>(cache, logger, options, store) where TApplication : class
{
    public override async ValueTask<bool> ValidateRedirectUriAsync(TApplication application, string uri, CancellationToken cancellationToken = default)
    {
        if (await base.ValidateRedirectUriAsync(application, uri, cancellationToken)) return true;
        if (!await IsNativeAsync(application, cancellationToken) || WithoutPort(uri) is not { } asked) return false;
        foreach (var registered in await GetRedirectUrisAsync(application, cancellationToken))
            if (WithoutPort(registered) == asked) return true;
        return false;
    }

    public override async ValueTask<bool> ValidatePostLogoutRedirectUriAsync(TApplication application, string uri, CancellationToken cancellationToken = default)
    {
        if (await base.ValidatePostLogoutRedirectUriAsync(application, uri, cancellationToken)) return true;
        if (!await IsNativeAsync(application, cancellationToken) || WithoutPort(uri) is not { } asked) return false;
        foreach (var registered in await GetPostLogoutRedirectUrisAsync(application, cancellationToken))
            if (WithoutPort(registered) == asked) return true;
        return false;
    }

    private async ValueTask<bool> IsNativeAsync(TApplication application, CancellationToken ct) =>
        await HasApplicationTypeAsync(application, ApplicationTypes.Native, ct);

    /// <summary>The address without its port when it is an http loopback literal with no query or fragment; else null.</summary>
    private static string? WithoutPort(string uri)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttp) return null;
        if (u.HostNameType is not (UriHostNameType.IPv4 or UriHostNameType.IPv6) || !System.Net.IPAddress.IsLoopback(System.Net.IPAddress.Parse(u.Host.Trim('[', ']'))))
            return null;
        if (!string.IsNullOrEmpty(u.Query) || !string.IsNullOrEmpty(u.Fragment) || !string.IsNullOrEmpty(u.UserInfo)) return null;
        return u.Scheme + "://" + u.Host + u.AbsolutePath;
    }
}
