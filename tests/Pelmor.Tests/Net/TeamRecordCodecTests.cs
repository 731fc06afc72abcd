/*
 * Round-trips team records through TeamRecordCodec: ToBytes writes a record, and TryRead either
 * returns it or returns null with a reason. Accepted records are compared field by field with what
 * was written. Several refused payloads are small edits of one valid record, so they depend on the
 * byte layout: version first, then the name's length and bytes, with the speed in the last byte.
 */
using System.Text;
using Pelmor.Game.Match;
using Pelmor.Game.Net;

namespace Pelmor.Tests.Net;

public sealed class TeamRecordCodecTests
{
    [Fact]
    public void EveryFieldComesBack()
    {
        var team = CommandCases.SampleTeam();
        var back = TeamRecordCodec.TryRead(TeamRecordCodec.ToBytes(team), out var refusal);
        Assert.Null(refusal);
        Assert.Equivalent(team, back, strict: true);
    }

    [Fact]
    public void DefaultRecordIsSmall()
    {
        var bytes = TeamRecordCodec.ToBytes(new TeamInfoData());
        Assert.True(bytes.Length < 60, "record of " + bytes.Length + " bytes");
        Assert.Equivalent(new TeamInfoData(), TeamRecordCodec.TryRead(bytes, out _), strict: true);
    }

    [Fact]
    public void LongNamesAreCutOnACharacterBoundaryAndALongPhotoAddressIsLeftOut()
    {
        // 'ğ' takes two bytes and the emoji four, so a byte cut could split either.
        var name = "a" + string.Concat(Enumerable.Repeat("ğ😀", 40));
        // The name is 1 + 40 × 6 = 241 bytes of UTF-8, and the address is 608 characters long.
        var team = new TeamInfoData { teamName = name, photoUrl = "https://" + new string('p', 600) };
        var back = TeamRecordCodec.TryRead(TeamRecordCodec.ToBytes(team), out _)!;
        Assert.True(Encoding.UTF8.GetByteCount(back.teamName) <= TeamRecordCodec.MaxNameBytes);
        Assert.StartsWith(back.teamName, name, StringComparison.Ordinal);
        Assert.False(char.IsHighSurrogate(back.teamName[^1]));
        Assert.Equal("", back.photoUrl);
    }

    public static TheoryData<string, byte[]> Refused()
    {
        var good = TeamRecordCodec.ToBytes(CommandCases.SampleTeam());
        // Clones the valid record before changing it, so one row's edit can't leak into the next.
        byte[] With(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        // In the varint rows a set top bit means that another byte follows. Five bytes carry 35
        // bits, so a 32-bit value allows at most 0x0F in the fifth, and 0x7F overflows.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "version 2", With(b => b[0] = 2) },
            { "cut short", good[..^1] },
            { "trailing byte", [.. good, 0] },
            { "string longer than the rest", With(b => b[1] = 0x7F) },
            { "invalid UTF-8", With(b => b[2] = 0xFF) },
            { "speed 5", With(b => b[^1] = 5) },
            { "varint never ends", [1, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
            { "varint beyond 32 bits", [1, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0, 0] },
            { "negative level", TeamRecordCodec.ToBytes(new TeamInfoData { level = -1 }) },
            { "name over its cap", [1, 0x61, .. Enumerable.Repeat((byte)'a', 97), 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void PayloadThatIsNotExactlyOneRecordIsRefused(string why, byte[] payload)
    {
        Assert.Null(TeamRecordCodec.TryRead(payload, out var refusal));
        // The label only names the failing row; the wording of the refusal is left open.
        Assert.False(string.IsNullOrEmpty(refusal), why);
    }
}
