namespace Pelmor.Server.Tokens;

/// <summary>
/// What an access token vouches for: the seat (match and member node id), the one relay shard
/// that may admit it, and until when (unix seconds) that relay lets it in.
/// </summary>
public readonly record struct AccessTokenClaims(ulong NetworkId, ushort NodeId, uint RelayId, byte Shard, long ExpiresAt);

public enum TokenCheck { Ok, Malformed, BadSignature, Expired }
