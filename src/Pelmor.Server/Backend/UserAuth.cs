using System.Collections.Concurrent;
using Pelmor.Server.Http;
using Pelmor.Server.Storage;

namespace Pelmor.Server.Backend;

/// <summary>
/// Anonymous accounts: the server picks the user id and a secret token, keeps only the token's
/// hash, and resolves a request's bearer token to its user.
/// </summary>
public sealed class UserAuth(ServerStore store)
{
    // Token hashes never change owner, so a resolved one can be remembered; the cap keeps memory bounded.
    private const int CacheLimit = 100_000;
    private readonly ConcurrentDictionary<string, string> _uidByHash = new(StringComparer.Ordinal);

    public async Task<(string Uid, string Token)> SignInAnonymouslyAsync()
    {
        var uid = Secrets.NewId();
        var token = Secrets.NewToken();
        await store.CreateUserAsync(uid, Secrets.Hash(token));
        return (uid, token);
    }

    /// <summary>The user the request's bearer token belongs to, or null.</summary>
    public async Task<string?> UserOfAsync(HttpRequest request)
    {
        var token = BearerToken.From(request);
        if (token == null) return null;
        var hash = Secrets.Hash(token);
        if (_uidByHash.TryGetValue(hash, out var cached)) return cached;
        var uid = await store.FindUserByTokenHashAsync(hash);
        if (uid == null) return null;
        if (_uidByHash.Count >= CacheLimit) _uidByHash.Clear();
        _uidByHash[hash] = uid;
        return uid;
    }
}
