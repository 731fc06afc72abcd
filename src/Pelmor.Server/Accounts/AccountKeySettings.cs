/*
 * Turns the operator's key settings into key objects at start-up, or stops the start with a
 * ServerOptionsException that names the faulty setting. AreSet is asked first; Read then parses
 * the current keys and any previous ones.
 */
using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;
using Pelmor.Server.Hosting;

namespace Pelmor.Server.Accounts;

/// <summary>
/// The account keys an operator sets, the same on every node: an RSA private key (PEM, or base64
/// of its PKCS#8 bytes) that signs, a base64 256-bit key that encrypts, and during a rotation the
/// previous ones, still accepted.
/// </summary>
public static class AccountKeySettings
{
    /// <summary>
    /// One of the two is enough, so a half-filled pair reaches Read and is refused there instead of
    /// being ignored. Previous keys alone do not count.
    /// </summary>
    public static bool AreSet(ServerOptions o) =>
        !string.IsNullOrWhiteSpace(o.AccountSigningKey) || !string.IsNullOrWhiteSpace(o.AccountEncryptionKey);

    /// <summary>
    /// The current key must stay first in each list, since the key ring signs and encrypts with the
    /// first. The lists stay open: in a cluster, LoadKeysAsync appends earlier keys to them.
    /// </summary>
    public static (List<RsaSecurityKey> Signing, List<SymmetricSecurityKey> Encryption) Read(ServerOptions o)
    {
        if (string.IsNullOrWhiteSpace(o.AccountSigningKey) || string.IsNullOrWhiteSpace(o.AccountEncryptionKey))
            throw new ServerOptionsException("set both Pelmor:AccountSigningKey and Pelmor:AccountEncryptionKey, or neither");
        var signing = new List<RsaSecurityKey> { Signing(o.AccountSigningKey, "AccountSigningKey") };
        if (!string.IsNullOrWhiteSpace(o.PreviousAccountSigningKey)) signing.Add(Signing(o.PreviousAccountSigningKey, "PreviousAccountSigningKey"));
        var encryption = new List<SymmetricSecurityKey> { Encryption(o.AccountEncryptionKey, "AccountEncryptionKey") };
        if (!string.IsNullOrWhiteSpace(o.PreviousAccountEncryptionKey)) encryption.Add(Encryption(o.PreviousAccountEncryptionKey, "PreviousAccountEncryptionKey"));
        return (signing, encryption);
    }

    private static RsaSecurityKey Signing(string text, string setting)
    {
        var rsa = RSA.Create();
        try
        {
            // The PEM header decides the format; anything else is taken as base64.
            if (text.Contains("-----BEGIN", StringComparison.Ordinal)) rsa.ImportFromPem(text);
            else rsa.ImportPkcs8PrivateKey(Convert.FromBase64String(text.Trim()), out _);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            // On failure the RSA object is released here; on success the returned key holds it.
            rsa.Dispose();
            throw new ServerOptionsException("Pelmor:" + setting + " is not an RSA private key (PEM, or base64 of PKCS#8)");
        }
        if (rsa.KeySize < 2048)
        {
            rsa.Dispose();
            throw new ServerOptionsException("Pelmor:" + setting + " has " + rsa.KeySize + " bits; it needs at least 2048");
        }
        return SigningKeys.Named(rsa);
    }

    private static SymmetricSecurityKey Encryption(string text, string setting)
    {
        byte[] key;
        try { key = Convert.FromBase64String(text.Trim()); }
        catch (FormatException) { throw new ServerOptionsException("Pelmor:" + setting + " is not base64"); }
        // Aes256KW needs exactly 256 bits, so 32 bytes, which is 44 characters of base64.
        if (key.Length != 32) throw new ServerOptionsException("Pelmor:" + setting + " has " + key.Length + " bytes; it needs 32");
        return SigningKeys.Named(key);
    }
}
