using System.Text;
using System.Text.Unicode;
using Pelmor.Game.Match;
using Pelmor.Platform.Logging;

namespace Pelmor.Game.Net;

/// <summary>
/// The team record as it travels in the team exchange: a version byte, then the eleven fields of
/// <see cref="TeamInfoData"/> in declaration order. Strings are a varint byte length and UTF-8;
/// numbers are zigzag varints; the speed grade is one varint. Nothing but these fields is ever
/// read from the rival's bytes, and a payload that is not exactly one valid record is refused.
/// </summary>
public static class TeamRecordCodec
{
    public const byte Version = 1;

    // Byte caps per string, so the whole command stays well inside the 1024-byte receive buffer.
    public const int MaxNameBytes = 96;
    public const int MaxFormationBytes = 32;
    public const int MaxPhotoUrlBytes = 512;

    /// <summary>Largest payload a record can take: version, five capped strings, five ints, the speed.</summary>
    public const int MaxLength = 1 + 3 * (2 + MaxNameBytes) + (2 + MaxFormationBytes) + (2 + MaxPhotoUrlBytes) + 5 * 5 + 1;

    private static readonly UTF8Encoding Utf8NoThrow = new(false, false);

    /// <summary>Writes the record; returns its length. Over-long names are cut on a character boundary, an over-long photo address is left out.</summary>
    public static int Write(Span<byte> dest, TeamInfoData info)
    {
        if (dest.Length < MaxLength) throw new ArgumentException("buffer smaller than a record can be", nameof(dest));
        var at = 0;
        dest[at++] = Version;
        at += WriteString(dest[at..], info.teamName, MaxNameBytes, cutToFit: true);
        at += WriteString(dest[at..], info.managerName, MaxNameBytes, cutToFit: true);
        at += WriteString(dest[at..], info.stadName, MaxNameBytes, cutToFit: true);
        at += WriteString(dest[at..], info.photoUrl, MaxPhotoUrlBytes, cutToFit: false);
        at += WriteString(dest[at..], info.readyFormationName, MaxFormationBytes, cutToFit: true);
        at += WriteVarint(dest[at..], ZigZag(info.fans));
        at += WriteVarint(dest[at..], ZigZag(info.level));
        at += WriteVarint(dest[at..], ZigZag(info.star));
        at += WriteVarint(dest[at..], ZigZag(info.stadId));
        at += WriteVarint(dest[at..], ZigZag(info.jerseyId));
        at += WriteVarint(dest[at..], (uint)info.speed);
        return at;
    }

    public static byte[] ToBytes(TeamInfoData info)
    {
        Span<byte> buffer = stackalloc byte[MaxLength];
        return buffer[..Write(buffer, info)].ToArray();
    }

    /// <summary>Reads exactly one record; null for anything else, with the reason.</summary>
    public static TeamInfoData? TryRead(ReadOnlySpan<byte> data, out string? refusal)
    {
        refusal = Read(data, out var info);
        return info;
    }

    private static string? Read(ReadOnlySpan<byte> data, out TeamInfoData? info)
    {
        info = null;
        if (data.Length == 0) return "empty";
        if (data.Length > MaxLength) return "too long";
        if (data[0] != Version) return "version " + data[0];
        var at = 1;
        if (!ReadString(data, ref at, MaxNameBytes, out var teamName)
            || !ReadString(data, ref at, MaxNameBytes, out var managerName)
            || !ReadString(data, ref at, MaxNameBytes, out var stadName)
            || !ReadString(data, ref at, MaxPhotoUrlBytes, out var photoUrl)
            || !ReadString(data, ref at, MaxFormationBytes, out var formation))
            return "bad string";
        if (!ReadVarint(data, ref at, out var fans) || !ReadVarint(data, ref at, out var level) || !ReadVarint(data, ref at, out var star)
            || !ReadVarint(data, ref at, out var stadId) || !ReadVarint(data, ref at, out var jerseyId) || !ReadVarint(data, ref at, out var speed))
            return "bad number";
        if (at != data.Length) return "trailing bytes";
        if (speed > (uint)PlayerSpeed.playerSpeedVeryHard) return "speed " + speed;
        var record = new TeamInfoData
        {
            teamName = teamName,
            managerName = managerName,
            stadName = stadName,
            photoUrl = photoUrl,
            readyFormationName = formation,
            fans = UnZigZag(fans),
            level = UnZigZag(level),
            star = UnZigZag(star),
            stadId = UnZigZag(stadId),
            jerseyId = UnZigZag(jerseyId),
            speed = (PlayerSpeed)speed,
        };
        if (record.fans < 0 || record.level < 0 || record.star < 0 || record.stadId < 0 || record.jerseyId < 0) return "negative number";
        info = record;
        return null;
    }

    private static int WriteString(Span<byte> dest, string? value, int maxBytes, bool cutToFit)
    {
        value ??= "";
        var bytes = Utf8NoThrow.GetByteCount(value);
        if (bytes > maxBytes)
        {
            Log.Warning("TeamRecordCodec:: a team record text of " + bytes + " bytes does not fit in " + maxBytes);
            if (!cutToFit) value = "";
            else value = CutToBytes(value, maxBytes);
        }
        Span<byte> utf8 = stackalloc byte[maxBytes];
        var length = Utf8NoThrow.GetBytes(value, utf8);
        var at = WriteVarint(dest, (uint)length);
        utf8[..length].CopyTo(dest[at..]);
        return at + length;
    }

    /// <summary>The longest prefix of whole characters (never half a surrogate pair) that fits.</summary>
    private static string CutToBytes(string value, int maxBytes)
    {
        var used = 0;
        var end = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            if (used + rune.Utf8SequenceLength > maxBytes) break;
            used += rune.Utf8SequenceLength;
            end += rune.Utf16SequenceLength;
        }
        return value[..end];
    }

    private static bool ReadString(ReadOnlySpan<byte> data, ref int at, int maxBytes, out string value)
    {
        value = "";
        if (!ReadVarint(data, ref at, out var length) || length > maxBytes || length > data.Length - at) return false;
        var utf8 = data.Slice(at, (int)length);
        if (!Utf8.IsValid(utf8)) return false;
        value = Encoding.UTF8.GetString(utf8);
        at += (int)length;
        return true;
    }

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));
    private static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    private static int WriteVarint(Span<byte> dest, uint value)
    {
        var at = 0;
        while (value >= 0x80)
        {
            dest[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        dest[at++] = (byte)value;
        return at;
    }

    /// <summary>At most five bytes; a longer or unfinished varint, or one beyond 32 bits, is refused.</summary>
    private static bool ReadVarint(ReadOnlySpan<byte> data, ref int at, out uint value)
    {
        value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= data.Length) return false;
            var b = data[at++];
            if (shift == 28 && b > 0x0F) return false;
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }
}
