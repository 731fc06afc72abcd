using System.Buffers.Binary;
using Pelmor.Game.Match;
using Pelmor.Platform.Net;

namespace Pelmor.Game.Net;

/// <summary>
/// The byte commands the two devices of an online match exchange: one per event the sending side
/// decided. Stateless: encoders build a command on the stack and hand it to
/// <see cref="NetManager.sendToRival"/>; <see cref="ResolveCommand"/> checks and decodes a
/// received one and hands it to the match. Byte 0 is always the <see cref="Command"/> code.
/// </summary>
public static partial class NetworkCMDManager
{
    public enum Command : byte
    {
        AddStartingSpot = 0,
        AddSpot = 1,
        ClearSpots = 2,
        Shoot = 3,
        Pass = 4,
        Freeze = 5,
        SendTeamInfo = 6,
        Synctime = 7,
        ChangeMatchState = 8,
        ChangeBallOwner = 9,
        Score = 10,
        RematchRequest = 11,
        Talk = 12,
        BallCaptureRequest = 13,
        BallCaptureResponse = 14,
        SlowConnection = 15,
        /// <summary>Newer than the others: a build that does not know it drops it as unknown.</summary>
        MatchCheck = 16,
    }

    public const int CommandCount = 17;

    /// <summary>The id that stands for no player.</summary>
    public const byte NoPlayerId = 255;

    /// <summary>Largest spot index the two-byte spot encoding carries intact.</summary>
    public const int MaxEncodableSpot = 505;

    /// <summary>Spots of the pitch: 15 columns × 28 rows, numbered 0 to 419.</summary>
    public const int PitchSpotCount = Config.spotColmCount * Config.spotRowCount;

    /// <summary>Player ids 0–3 are team A's, 4–7 team B's.</summary>
    public const int PlayerIdCount = 2 * Config.playerCount;

    /// <summary>The largest command: the code byte and the largest team record.</summary>
    public const int MaxCommandLength = 1 + TeamRecordCodec.MaxLength;

    // Length of each fixed-size command by code; the team record (code 6) varies.
    private static readonly byte[] Lengths = [8, 4, 4, 6, 8, 11, 0, 5, 2, 8, 2, 1, 2, 4, 4, 1, 13];

    /// <summary>The fixed length of a command, or 0 for the team record (whose length varies).</summary>
    public static int LengthOf(Command code) => Lengths[(int)code];

    /// <summary>Rematch requests, talk bubbles and slow-link notices need no order; everything else keeps the order it was sent in.</summary>
    public static QosType ChannelOf(Command code) =>
        code is Command.RematchRequest or Command.Talk or Command.SlowConnection ? QosType.Reliable : QosType.ReliableSequenced;

    /// <summary>
    /// The two-byte spot encoding: an index up to 250 travels as (index, 0); a larger one as
    /// (250, index − 250). The reader adds the two bytes. Indices beyond 505 do not fit.
    /// </summary>
    public static (byte A, byte B) getSpotBytes(int spotIndex)
    {
        if ((uint)spotIndex > MaxEncodableSpot) throw new ArgumentOutOfRangeException(nameof(spotIndex), spotIndex, "spot index out of 0–505");
        return spotIndex <= 250 ? ((byte)spotIndex, (byte)0) : ((byte)250, (byte)((spotIndex + 6) % 256));
    }

    /// <summary>The spot index two bytes carry.</summary>
    public static int readSpot(ReadOnlySpan<byte> two) => two[0] + two[1];

    private static bool TryWriteSpot(Span<byte> dest, int spotIndex)
    {
        if ((uint)spotIndex > MaxEncodableSpot) return false;
        (dest[0], dest[1]) = getSpotBytes(spotIndex);
        return true;
    }

    private static void WriteStamp(Span<byte> dest, int timeStamp) => BinaryPrimitives.WriteInt32LittleEndian(dest, timeStamp);
    private static int ReadStamp(ReadOnlySpan<byte> four) => BinaryPrimitives.ReadInt32LittleEndian(four);

    /// <summary>Shot power travels as its tenth in one byte; powers beyond 2550 are sent as 2550.</summary>
    public static byte powerByte(int shootPower) => (byte)Math.Clamp(shootPower / 10, 0, 255);

    /// <summary>Wait times travel as tenths of a second in one byte (fraction dropped), at most 25.5 s.</summary>
    public static byte waitByte(float waitSeconds) =>
        float.IsNaN(waitSeconds) ? (byte)0 : (byte)Math.Clamp((int)(waitSeconds * 10f), 0, 255);

    /// <summary>The team record as the team exchange sends it.</summary>
    public static byte[] SerializeObj(TeamInfoData teamInfo) => TeamRecordCodec.ToBytes(teamInfo);

    /// <summary>The team record the bytes hold, or null when they are not exactly one record.</summary>
    public static TeamInfoData? DeserializeObj(ReadOnlySpan<byte> data) => TeamRecordCodec.TryRead(data, out _);
}
