using System.Buffers.Binary;
using System.Text;

namespace Pelmor.Protocol;

/// <summary>Why the relay refused a connection request; sent back as the single byte of the reject data.</summary>
public enum RelayRejectReason : byte
{
    BadRequest = 1,
    VersionMismatch = 2,
    UnknownMatch = 3,
    BadToken = 4,
    AlreadyConnected = 5,
}

/// <summary>
/// Why the relay closed a member's link; the single byte of the disconnect data. A link closed
/// with no reason (the relay stopping, or an older relay) is a lost connection, never a rival who
/// left: only <see cref="MatchEnded"/> tells the member that the other side ended the match.
/// </summary>
public enum RelayCloseReason : byte
{
    /// <summary>The match was destroyed or this member dropped on the matchmaker: the rival is gone, the relay is fine.</summary>
    MatchEnded = 1,
    /// <summary>The relay is going away; the member's match cannot go on.</summary>
    ShuttingDown = 2,
}

/// <summary>Messages the relay itself sends to a member on <see cref="RelayWire.ControlChannel"/>.</summary>
public enum RelayControl : byte
{
    /// <summary>The other member is connected: forwarding starts. Followed by its node id (u16).</summary>
    PeerJoined = 1,
    /// <summary>The other member left or was dropped. Followed by its node id (u16).</summary>
    PeerLeft = 2,
    /// <summary>The other member's round trip to the relay in ms (u16), so a member can tell the end-to-end time.</summary>
    PeerRoundTrip = 3,
}

/// <summary>
/// What travels between a game client and the relay besides the forwarded commands. Everything is
/// little-endian. Members send their commands on <see cref="DataChannel"/>; the relay answers on
/// <see cref="ControlChannel"/>.
/// </summary>
public static class RelayWire
{
    public const byte Version = 1;
    public const byte DataChannel = 0;
    public const byte ControlChannel = 1;
    public const int ChannelsCount = 2;
    public const int MaxTokenLength = 64;

    /// <summary>Connect request: version u8, network id u64, node id u16, token length u8, token (ASCII).</summary>
    public static int WriteConnectRequest(Span<byte> dest, ulong networkId, ushort nodeId, string token)
    {
        if (token.Length > MaxTokenLength) throw new ArgumentException("token too long", nameof(token));
        var len = 12 + token.Length;
        if (dest.Length < len) throw new ArgumentException("buffer too small", nameof(dest));
        dest[0] = Version;
        BinaryPrimitives.WriteUInt64LittleEndian(dest[1..], networkId);
        BinaryPrimitives.WriteUInt16LittleEndian(dest[9..], nodeId);
        dest[11] = (byte)token.Length;
        Encoding.ASCII.GetBytes(token, dest[12..]);
        return len;
    }

    public static byte[] ConnectRequest(ulong networkId, ushort nodeId, string token)
    {
        var buf = new byte[12 + token.Length];
        WriteConnectRequest(buf, networkId, nodeId, token);
        return buf;
    }

    /// <summary>Reads a connect request; the token stays as bytes so the relay can compare it without allocating.</summary>
    public static RelayRejectReason? TryReadConnectRequest(ReadOnlySpan<byte> data, out ulong networkId, out ushort nodeId, out ReadOnlySpan<byte> token)
    {
        networkId = 0; nodeId = 0; token = default;
        if (data.Length < 1) return RelayRejectReason.BadRequest;
        if (data[0] != Version) return RelayRejectReason.VersionMismatch;
        if (data.Length < 12) return RelayRejectReason.BadRequest;
        networkId = BinaryPrimitives.ReadUInt64LittleEndian(data[1..]);
        nodeId = BinaryPrimitives.ReadUInt16LittleEndian(data[9..]);
        int tokenLength = data[11];
        if (tokenLength == 0 || tokenLength > MaxTokenLength || data.Length != 12 + tokenLength) return RelayRejectReason.BadRequest;
        token = data.Slice(12, tokenLength);
        return null;
    }

    // Ping: an unconnected datagram of the magic and an 8-byte id, echoed back unchanged by the relay.
    public const int PingLength = 12;
    private const uint PingMagic = 0x504D4C50; // "PLMP"

    public static void WritePing(Span<byte> dest, ulong id)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(dest, PingMagic);
        BinaryPrimitives.WriteUInt64LittleEndian(dest[4..], id);
    }

    public static bool IsPing(ReadOnlySpan<byte> data) =>
        data.Length == PingLength && BinaryPrimitives.ReadUInt32LittleEndian(data) == PingMagic;

    public static ulong PingId(ReadOnlySpan<byte> data) => BinaryPrimitives.ReadUInt64LittleEndian(data[4..]);
}
