using Pelmor.Platform.Device;
using Pelmor.Platform.Storage;

namespace Pelmor.Platform.Backend;

/// <summary>
/// The backend, social network and crash reporter a host hands the game: clients of our server
/// when an address is given, the local ones otherwise.
/// </summary>
public sealed record BackendClients(IBackend Backend, ISocial Social, ICrashLog CrashLog)
{
    /// <summary>Builds the clients; <paramref name="post"/> queues work for the main thread (scene.Post).</summary>
    /// <param name="device">Opens the browser and fills the clipboard for the account's sign-in and shares.</param>
    /// <param name="accounts">The OpenID provider players sign in with; by default our server at <paramref name="serverUrl"/>.</param>
    /// <param name="waitForServer">How long refused connections are retried (a server started beside the game may not listen yet).</param>
    /// <param name="sendsAfter">Calls to the server wait for this (the game's first screen on the display); null: none wait.</param>
    public static BackendClients Create(string? serverUrl, DataDirectory? data, Action<Action> post, IDeviceServices? device = null,
        OidcSettings? accounts = null, TimeSpan waitForServer = default, Task? sendsAfter = null)
    {
        if (string.IsNullOrWhiteSpace(serverUrl) || !Uri.TryCreate(serverUrl.TrimEnd('/') + "/", UriKind.Absolute, out var baseUrl)
            || baseUrl.Scheme is not ("http" or "https"))
            return Local(data, post);
        var http = new ServerHttp(baseUrl) { StartingUntil = DateTime.UtcNow + waitForServer, SendsAfter = sendsAfter ?? Task.CompletedTask };
        var backend = new HttpBackend(http, data, post);
        var social = new OidcSocial(accounts ?? new OidcSettings(baseUrl.AbsoluteUri.TrimEnd('/'), OidcSettings.DefaultClientId), data,
            url => device?.OpenUrl(url) ?? false, text => device?.SetClipboard(text) ?? false, post, new ShareClient(http));
        return new BackendClients(backend, social, new HttpCrashLog(http, () => backend.SessionToken));
    }

    public static BackendClients Local(DataDirectory? data, Action<Action> post) =>
        new(new LocalBackend(data, post), new OfflineSocial(post), new LocalCrashLog());
}
