using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;

namespace Pelmor.Server.Tokens;

/// <summary>
/// Signs and checks access tokens with HMAC-SHA256, so any relay of the cluster checks a token
/// without asking anyone. A token is base64url of version u8, network id u64, node id u16,
/// relay id u32, shard u8, expiry i64 (unix seconds), then the first 16 bytes of the HMAC over
/// all of that: 54 characters, within the relay's connect-request limit. New tokens are signed
/// with the current key; during a rotation the previous key is still accepted.
/// </summary>
public sealed class AccessTokenSigner
{
    private const byte Version = 1;
    private const int PayloadLength = 24;
    private const int TagLength = 16;
    public const int TokenBytes = PayloadLength + TagLength;
    public const int MinKeyBytes = 32;

    private readonly byte[] _current;
    private readonly byte[]? _previous;

    public AccessTokenSigner(byte[] currentKey, byte[]? previousKey = null)
    {
        if (currentKey.Length < MinKeyBytes) throw new ArgumentException("a token key has at least " + MinKeyBytes + " bytes", nameof(currentKey));
        if (previousKey is { Length: < MinKeyBytes }) throw new ArgumentException("a token key has at least " + MinKeyBytes + " bytes", nameof(previousKey));
        _current = currentKey;
        _previous = previousKey;
    }

    /// <summary>From the base64 key settings; the previous key may be empty.</summary>
    public static AccessTokenSigner FromSettings(string currentKey, string previousKey)
    {
        if (string.IsNullOrWhiteSpace(currentKey))
            throw new InvalidOperationException("no access-token key: set Pelmor:TokenKey (base64, at least " + MinKeyBytes + " bytes), the same on every node");
        return new AccessTokenSigner(Decode(currentKey, "TokenKey"), string.IsNullOrWhiteSpace(previousKey) ? null : Decode(previousKey, "PreviousTokenKey"));
    }

    private static byte[] Decode(string base64, string setting)
    {
        try { return Convert.FromBase64String(base64.Trim()); }
        catch (FormatException) { throw new InvalidOperationException("Pelmor:" + setting + " is not base64"); }
    }

    /// <summary>A short fingerprint of a key, for the start-up log line: nodes that disagree show it.</summary>
    public string CurrentKeyId => Convert.ToHexStringLower(SHA256.HashData(_current))[..8];
    public string? PreviousKeyId => _previous == null ? null : Convert.ToHexStringLower(SHA256.HashData(_previous))[..8];

    public string Sign(AccessTokenClaims c)
    {
        Span<byte> token = stackalloc byte[TokenBytes];
        token[0] = Version;
        BinaryPrimitives.WriteUInt64LittleEndian(token[1..], c.NetworkId);
        BinaryPrimitives.WriteUInt16LittleEndian(token[9..], c.NodeId);
        BinaryPrimitives.WriteUInt32LittleEndian(token[11..], c.RelayId);
        token[15] = c.Shard;
        BinaryPrimitives.WriteInt64LittleEndian(token[16..], c.ExpiresAt);
        Tag(_current, token[..PayloadLength], token[PayloadLength..]);
        return Base64Url.EncodeToString(token);
    }

    /// <summary>Checks a token given as ASCII bytes (as the relay receives it); allocates nothing.</summary>
    public TokenCheck Verify(ReadOnlySpan<byte> ascii, long nowSeconds, out AccessTokenClaims claims)
    {
        claims = default;
        Span<byte> token = stackalloc byte[TokenBytes + 3];
        if (Base64Url.GetMaxDecodedLength(ascii.Length) > token.Length) return TokenCheck.Malformed;
        if (Base64Url.DecodeFromUtf8(ascii, token, out var consumed, out var written) != System.Buffers.OperationStatus.Done
            || consumed != ascii.Length || written != TokenBytes || token[0] != Version)
            return TokenCheck.Malformed;
        token = token[..TokenBytes];
        if (!Matches(_current, token) && (_previous == null || !Matches(_previous, token))) return TokenCheck.BadSignature;
        claims = new AccessTokenClaims(
            BinaryPrimitives.ReadUInt64LittleEndian(token[1..]),
            BinaryPrimitives.ReadUInt16LittleEndian(token[9..]),
            BinaryPrimitives.ReadUInt32LittleEndian(token[11..]),
            token[15],
            BinaryPrimitives.ReadInt64LittleEndian(token[16..]));
        return claims.ExpiresAt < nowSeconds ? TokenCheck.Expired : TokenCheck.Ok;
    }

    public TokenCheck Verify(string? token, long nowSeconds, out AccessTokenClaims claims)
    {
        claims = default;
        if (string.IsNullOrEmpty(token) || token.Length > 2 * TokenBytes) return TokenCheck.Malformed;
        Span<byte> ascii = stackalloc byte[token.Length];
        for (var i = 0; i < token.Length; i++)
        {
            if (token[i] > 127) return TokenCheck.Malformed;
            ascii[i] = (byte)token[i];
        }
        return Verify(ascii, nowSeconds, out claims);
    }

    private static bool Matches(byte[] key, ReadOnlySpan<byte> token)
    {
        Span<byte> tag = stackalloc byte[TagLength];
        Tag(key, token[..PayloadLength], tag);
        return CryptographicOperations.FixedTimeEquals(tag, token[PayloadLength..]);
    }

    private static void Tag(byte[] key, ReadOnlySpan<byte> payload, Span<byte> tag)
    {
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(key, payload, mac);
        mac[..TagLength].CopyTo(tag);
    }
}
