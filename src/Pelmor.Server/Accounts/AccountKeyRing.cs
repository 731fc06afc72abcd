using Microsoft.IdentityModel.Tokens;

namespace Pelmor.Server.Accounts;

/// <summary>
/// The keys of the account provider's tokens: the first of each list signs or encrypts new
/// tokens, all of them check and open tokens already handed out (during a rotation, the previous
/// key). Filled once at start, before the provider reads its options.
/// </summary>
public sealed class AccountKeyRing
{
    private IReadOnlyList<RsaSecurityKey>? _signing;
    private IReadOnlyList<SymmetricSecurityKey>? _encryption;

    public IReadOnlyList<RsaSecurityKey> Signing => _signing ?? throw NotLoaded();
    public IReadOnlyList<SymmetricSecurityKey> Encryption => _encryption ?? throw NotLoaded();
    /// <summary>Where the keys came from, for the start-up line: "settings", "database" or "data folder".</summary>
    public string Source { get; private set; } = "";

    /// <summary>The operator's keys, read from the settings before the server was built; null when none are set.</summary>
    public (List<RsaSecurityKey> Signing, List<SymmetricSecurityKey> Encryption)? Configured { get; init; }

    public void Load(IReadOnlyList<RsaSecurityKey> signing, IReadOnlyList<SymmetricSecurityKey> encryption, string source)
    {
        if (signing.Count == 0 || encryption.Count == 0) throw new InvalidOperationException("the account provider needs a signing and an encryption key");
        _signing = signing;
        _encryption = encryption;
        Source = source;
    }

    private static InvalidOperationException NotLoaded() => new("the account keys were read before the server loaded them");
}
