/*
 * Checks how access tokens are signed and verified: across a key rotation, at their expiry, after
 * tampering and with unusable key settings. The tests sign the shared Claims and pass the current
 * time to Verify as an argument, so no result depends on the clock.
 */
using Pelmor.Server.Tokens;

namespace Pelmor.Tests.Server;

public class AccessTokenTests
{
    private static readonly byte[] OldKey = Enumerable.Repeat((byte)1, 32).ToArray();
    private static readonly byte[] NewKey = Enumerable.Repeat((byte)2, 32).ToArray();
    private static readonly AccessTokenClaims Claims = new(0x7123_4567_89AB_CDEF, 2, 0xDEAD_BEEF, 3, 2_000_000_000);

    /// <summary>During a rotation nodes sign with the new key and take tokens of both; after it, the old key's tokens are refused.</summary>
    [Fact]
    public void ARotationAcceptsBothKeysAndThenOnlyTheNewOne()
    {
        var before = new AccessTokenSigner(OldKey);
        // The first key signs and the second is only accepted when verifying. That is why a signer
        // knowing just NewKey takes the token made here.
        var during = new AccessTokenSigner(NewKey, OldKey);
        var after = new AccessTokenSigner(NewKey);
        var oldToken = before.Sign(Claims);
        var newToken = during.Sign(Claims);

        Assert.Equal(TokenCheck.Ok, during.Verify(oldToken, 0, out var read));
        Assert.Equal(Claims, read);
        Assert.Equal(TokenCheck.Ok, during.Verify(newToken, 0, out _));
        Assert.Equal(TokenCheck.Ok, after.Verify(newToken, 0, out _));
        Assert.Equal(TokenCheck.BadSignature, after.Verify(oldToken, 0, out _));
        // A node that knows only the old key refuses tokens signed with the new one.
        Assert.Equal(TokenCheck.BadSignature, before.Verify(newToken, 0, out _));
    }

    [Fact]
    public void ATokenFitsTheRelaysConnectRequestAndExpiresOnTime()
    {
        var signer = new AccessTokenSigner(NewKey);
        var token = signer.Sign(Claims);
        Assert.InRange(token.Length, 1, Pelmor.Protocol.RelayWire.MaxTokenLength);
        // ExpiresAt is the last valid moment; one past it is expired.
        Assert.Equal(TokenCheck.Ok, signer.Verify(token, Claims.ExpiresAt, out _));
        Assert.Equal(TokenCheck.Expired, signer.Verify(token, Claims.ExpiresAt + 1, out _));
    }

    /// <summary>Every changed character, a cut and an addition make a token worthless.</summary>
    [Fact]
    public void AnyChangeToATokenIsRefused()
    {
        var signer = new AccessTokenSigner(NewKey);
        var token = signer.Sign(Claims);
        for (var i = 0; i < token.Length; i++)
        {
            // Swaps in 'A', or 'B' where an 'A' stands, so the text differs at every position. The
            // check asks only for a refusal, because the kind of refusal may depend on the
            // position.
            var changed = token[..i] + (token[i] == 'A' ? 'B' : 'A') + token[(i + 1)..];
            Assert.NotEqual(TokenCheck.Ok, signer.Verify(changed, 0, out _));
        }
        Assert.Equal(TokenCheck.Malformed, signer.Verify(token[..^1], 0, out _));
        Assert.Equal(TokenCheck.Malformed, signer.Verify(token + "A", 0, out _));
        Assert.Equal(TokenCheck.Malformed, signer.Verify("", 0, out _));
        Assert.Equal(TokenCheck.Malformed, signer.Verify("ä" + token[1..], 0, out _));
    }

    /// <summary>
    /// "AAAA" is valid base64 but gives only 3 bytes, so it passes the format check and fails the
    /// length check.
    /// </summary>
    [Theory]
    [InlineData("", "no access-token key")]
    [InlineData("not base64!", "not base64")]
    [InlineData("AAAA", "at least 32 bytes")]
    public void AMissingOrWeakKeyStopsTheStart(string key, string message)
    {
        var e = Assert.ThrowsAny<Exception>(() => AccessTokenSigner.FromSettings(key, ""));
        Assert.Contains(message, e.Message);
    }
}
