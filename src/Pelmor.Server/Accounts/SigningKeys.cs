using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;

namespace Pelmor.Server.Accounts;

/// <summary>
/// The keys that sign and encrypt the provider's tokens on a single node that set none: made on
/// first start and kept in owner-only files of the data folder, so sign-ins and refresh tokens
/// outlive a restart.
/// </summary>
public static class SigningKeys
{
    public const string SigningFile = "oidc-signing-key.pem";
    public const string EncryptionFile = "oidc-encryption-key";

    public static RsaSecurityKey Signing(string dataDir)
    {
        var rsa = RSA.Create();
        var path = Path.Combine(dataDir, SigningFile);
        if (File.Exists(path)) rsa.ImportFromPem(File.ReadAllText(path));
        else
        {
            rsa.KeySize = 2048;
            WriteOwnerOnly(path, System.Text.Encoding.ASCII.GetBytes(rsa.ExportPkcs8PrivateKeyPem()));
        }
        return Named(rsa);
    }

    public static SymmetricSecurityKey Encryption(string dataDir)
    {
        var path = Path.Combine(dataDir, EncryptionFile);
        byte[] key;
        if (File.Exists(path)) key = Convert.FromBase64String(File.ReadAllText(path).Trim());
        else
        {
            key = RandomNumberGenerator.GetBytes(32);
            WriteOwnerOnly(path, System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
        }
        return Named(key);
    }

    /// <summary>A signing key named by its public half, so tokens name the key that checks them and nodes that agree show the same name.</summary>
    public static RsaSecurityKey Named(RSA rsa) =>
        new(rsa) { KeyId = "pelmor-" + Convert.ToHexString(SHA256.HashData(rsa.ExportRSAPublicKey()))[..16] };

    /// <summary>An encryption key named by a hash of itself, so an encrypted token names the key that opens it.</summary>
    public static SymmetricSecurityKey Named(byte[] key) =>
        new(key) { KeyId = "pelmor-enc-" + Convert.ToHexString(SHA256.HashData(SHA256.HashData(key)))[..16] };

    private static void WriteOwnerOnly(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new FileStream(path, options);
        file.Write(bytes);
    }
}
