using System.Security.Cryptography;
using System.Text;

namespace Pelmor.Game.Progress;

/// <summary>
/// The save file's cipher: AES-CBC with PKCS#7 padding over UTF-8 text, Base64 outside. The key
/// comes from the pass phrase and salt by PBKDF1 (hash of phrase + salt, then hashed again for
/// each further iteration), the vector from the ASCII bytes of <c>initVector</c>. Changing any
/// step makes every saved file unreadable.
/// </summary>
public static class RijndaelAlgorithm
{
    private const int BlockBytes = 16;

    public static string Encrypt(string plainText, string passPhrase, string saltValue, string hashAlgorithm,
        int passwordIterations, string initVector, int keySize)
    {
        using var aes = Create(passPhrase, saltValue, hashAlgorithm, passwordIterations, keySize);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), Vector(initVector), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Throws <see cref="FormatException"/> or <see cref="CryptographicException"/> on a damaged text or a wrong key.</summary>
    public static string Decrypt(string cipherText, string passPhrase, string saltValue, string hashAlgorithm,
        int passwordIterations, string initVector, int keySize)
    {
        var cipher = Convert.FromBase64String(cipherText);
        if (cipher.Length == 0 || cipher.Length % BlockBytes != 0)
            throw new CryptographicException("the cipher text is not a whole number of blocks");
        using var aes = Create(passPhrase, saltValue, hashAlgorithm, passwordIterations, keySize);
        var plain = aes.DecryptCbc(cipher, Vector(initVector), PaddingMode.PKCS7);
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(plain);
    }

    /// <summary>PBKDF1: the hash of phrase (UTF-8) + salt (ASCII), re-hashed for every further iteration.</summary>
    public static byte[] DeriveKey(string passPhrase, string saltValue, string hashAlgorithm, int passwordIterations, int keySize)
    {
        if (passwordIterations < 1) throw new ArgumentOutOfRangeException(nameof(passwordIterations), "at least one iteration");
        var name = new HashAlgorithmName(hashAlgorithm.ToUpperInvariant());
        byte[] digest;
        using (var hash = IncrementalHash.CreateHash(name))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(passPhrase));
            hash.AppendData(Encoding.ASCII.GetBytes(saltValue));
            digest = hash.GetHashAndReset();
            for (var i = 1; i < passwordIterations; i++)
            {
                hash.AppendData(digest);
                digest = hash.GetHashAndReset();
            }
        }
        var keyBytes = keySize / 8;
        if (keySize % 8 != 0 || keyBytes > digest.Length)
            throw new ArgumentOutOfRangeException(nameof(keySize), "PBKDF1 with " + hashAlgorithm + " yields at most " + digest.Length * 8 + " bits");
        return digest[..keyBytes];
    }

    private static Aes Create(string passPhrase, string saltValue, string hashAlgorithm, int passwordIterations, int keySize)
    {
        var aes = Aes.Create();
        aes.Key = DeriveKey(passPhrase, saltValue, hashAlgorithm, passwordIterations, keySize);
        return aes;
    }

    private static byte[] Vector(string initVector)
    {
        var iv = Encoding.ASCII.GetBytes(initVector);
        if (iv.Length != BlockBytes) throw new ArgumentException("the initial vector must be " + BlockBytes + " ASCII characters", nameof(initVector));
        return iv;
    }
}
