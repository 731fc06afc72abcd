using System.Security.Cryptography;
using System.Text;

namespace Pelmor.Server.Http;

/// <summary>Random ids and tokens, and the one-way form in which tokens are stored.</summary>
public static class Secrets
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>A random id of letters and digits (28 characters ≈ 166 bits).</summary>
    public static string NewId(int length = 28) => RandomNumberGenerator.GetString(Alphabet, length);

    /// <summary>A random secret token, URL-safe, 256 bits.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// SHA-256 of the token as hex. Tokens are 256 random bits, so a plain hash cannot be reversed
    /// or guessed; a slow password hash would only cost every request.
    /// </summary>
    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
