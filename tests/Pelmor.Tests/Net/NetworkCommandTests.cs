/*
 * Pins down the command encoding: exact bytes, value ranges, channel choice and the calls that
 * decoding makes. Most tests write a command into a byte array, pass the bytes to ResolveCommand
 * with a RecordingRivalHandler and compare the calls it recorded. The handler is told whether it
 * stands for the server, since a command is decoded on the receiving side. The small conversion
 * helpers for spots, shot power and waits are also tested directly at the edges of what a byte can
 * carry.
 */
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Net;
using static Pelmor.Game.Net.NetworkCMDManager;

namespace Pelmor.Tests.Net;

public sealed class NetworkCommandTests
{
    [Theory]
    [MemberData(nameof(CommandCases.Names), MemberType = typeof(CommandCases))]
    public void CommandEncodesToItsBytesAndDecodesToItsCall(string name)
    {
        var c = CommandCases.Named(name);
        var bytes = c.Encode();
        // Turns the bytes into upper-case pairs with spaces, as in "0A 07", the form the case's
        // Hex must have.
        Assert.Equal(c.Hex, Convert.ToHexString(bytes).Chunk(2).Select(p => new string(p)).Aggregate((a, b) => a + " " + b));
        // The length table has to agree with the writer, or the two would disagree on where a
        // command ends.
        Assert.Equal(LengthOf((Command)bytes[0]), bytes.Length);

        var handler = new RecordingRivalHandler(c.ReceiverIsServer);
        Assert.True(ResolveCommand(bytes, handler));
        Assert.Equal([c.Call], handler.Calls);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(250, 250, 0)]
    [InlineData(251, 250, 1)]
    [InlineData(419, 250, 169)]
    [InlineData(420, 250, 170)]
    [InlineData(505, 250, 255)]
    public void SpotIndexTravelsInTwoBytes(int index, int a, int b)
    {
        // The first byte carries up to 250 and the second the rest, so 419 travels as 250 and 169,
        // and reading adds them up again. The highest index is 250 + 255 = 505.
        var (ea, eb) = getSpotBytes(index);
        Assert.Equal((a, b), (ea, eb));
        Assert.Equal(index, readSpot([ea, eb]));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(506)]
    public void SpotBeyondTheEncodingIsNeitherEncodedNorSent(int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => getSpotBytes(index));
        // The writers report a bad spot by returning length 0 instead of throwing as getSpotBytes
        // does; a caller must take 0 as nothing to send.
        Assert.Equal(0, WritePass(new byte[8], 1, index, 0));
        Assert.Equal(0, WriteSetFreeze(new byte[11], 1, true, 1f, false, index, 0));
    }

    [Theory]
    [InlineData(1900, 190)]
    [InlineData(1309, 130)]
    [InlineData(9, 0)]
    [InlineData(2559, 255)]
    [InlineData(99999, 255)]
    [InlineData(-50, 0)]
    public void ShotPowerTravelsAsItsTenth(int power, int carried) => Assert.Equal(carried, powerByte(power));

    [Theory]
    [InlineData(2f, 20)]
    [InlineData(0.4f, 4)]
    [InlineData(0.45f, 4)]
    [InlineData(25.5f, 255)]
    [InlineData(60f, 255)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void WaitTravelsInTenthsOfASecond(float seconds, int carried) => Assert.Equal(carried, waitByte(seconds));

    [Fact]
    public void ChannelsFollowTheTable()
    {
        // These three alone go without ordering. The loop covers the whole enum, so a new command
        // must be ReliableSequenced or be added here.
        var unordered = new[] { Command.RematchRequest, Command.Talk, Command.SlowConnection };
        foreach (var code in Enum.GetValues<Command>())
            Assert.Equal(unordered.Contains(code) ? QosType.Reliable : QosType.ReliableSequenced, ChannelOf(code));
    }

    [Fact]
    public void AnyNonZeroByteReadsAsTrue()
    {
        var handler = new RecordingRivalHandler(isServer: false);
        Assert.True(ResolveCommand([0x0A, 0x07], handler));
        // 0xFF and 0x80 both decode as True, and the 0x0A between them is a wait of ten tenths,
        // recorded as 1.
        Assert.True(ResolveCommand([0x05, 0x01, 0xFF, 0x0A, 0x80, 0, 0, 0, 0, 0, 0], handler));
        Assert.Equal(["score True", "freeze 1 True 1 True 0"], handler.Calls);
    }

    [Fact]
    public void TeamInfoGoesToTheSideThatReceivesIt()
    {
        var cmd = new byte[MaxCommandLength];
        var length = WriteSendTeamInfo(cmd, CommandCases.SampleTeam());
        foreach (var onHost in new[] { true, false })
        {
            // The same bytes are decoded once as host and once as guest; both must end in the same
            // call with the full record.
            var handler = new RecordingRivalHandler(onHost);
            Assert.True(ResolveCommand(cmd.AsSpan(0, length), handler));
            Assert.Equal(["teamInfo Şimşekler FK"], handler.Calls);
            Assert.Equivalent(CommandCases.SampleTeam(), handler.LastTeam, strict: true);
        }
    }

    [Fact]
    public void LargestTeamRecordFitsTheReceiveBuffer()
    {
        Assert.True(MaxCommandLength <= NetManager.MaxMessageSize);
        var huge = new string('ğ', 2000);
        var team = new TeamInfoData { teamName = huge, managerName = huge, stadName = huge, photoUrl = "x" + huge, readyFormationName = huge, fans = int.MinValue, level = int.MaxValue };
        var cmd = new byte[MaxCommandLength];
        var length = WriteSendTeamInfo(cmd, team);
        // Five strings of 2000 characters or more must still give a record that fits one message.
        // The lower bound of 2 rules out a refused write and a bare command code.
        Assert.InRange(length, 2, NetManager.MaxMessageSize);
        // Skips the command code in the first byte, as DeserializeObj takes only the record.
        var back = DeserializeObj(cmd.AsSpan(1, length - 1));
        Assert.Null(back); // negative fans are refused on the way in
    }
}
