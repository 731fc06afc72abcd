/*
 * Checks that ResolveCommand turns received bytes into handler calls only when the size, the
 * fields and the sending side fit the command. The first three tests feed it known bytes through a
 * RecordingRivalHandler and expect a false result with no recorded call. The last one drives
 * random and mutated input from CommandFuzz into two InvariantHandlers, one per side, which throw
 * on a value outside the match's ranges and count what they accept. That count is then balanced
 * against the drops.
 */
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Platform.Logging;
using static Pelmor.Game.Net.NetworkCMDManager;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Net;

public sealed class DecoderRobustnessTests
{
    [Theory]
    [MemberData(nameof(CommandCases.Names), MemberType = typeof(CommandCases))]
    public void ShortOrOverlongCommandIsDropped(string name)
    {
        var c = CommandCases.Named(name);
        var bytes = c.Bytes;
        var handler = new RecordingRivalHandler(c.ReceiverIsServer);
        // A reused receive buffer holds stale bytes after a short command: the size decides, not the buffer.
        var buffer = new byte[NetManager.MaxMessageSize];
        // The filler is nonzero, so a decoder that read past the given size would find plausible
        // field values here instead of blanks.
        Array.Fill(buffer, (byte)0x01);
        bytes.CopyTo(buffer, 0);
        // Starts at 1 because a zero-length command has its own row in BadFields.
        for (var size = 1; size < bytes.Length; size++)
            Assert.False(ResolveCommand(buffer.AsSpan(0, size), handler), "accepted at " + size + " bytes");
        Assert.False(ResolveCommand(buffer.AsSpan(0, bytes.Length + 1), handler));
        Assert.Empty(handler.Calls);
        // The same handler and buffer accept the exact length, which shows that the drops above
        // came from the size alone. It runs last because an accepted command reaches the handler.
        Assert.True(ResolveCommand(buffer.AsSpan(0, bytes.Length), handler));
    }

    /// <summary>
    /// Codes 0 to 16 are the known ones, so 17 and 18 lie just past the end and 255 is the highest
    /// a byte can hold.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(200)]
    [InlineData(255)]
    public void UnknownCodeIsLoggedAndIgnored(byte code)
    {
        using var expected = LoggedErrors.Expect("NetworkCMDManager ResolveCommand not found cmd: ");
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        // The log is static, so the sink must come off even when an assertion fails, or it would
        // go on collecting lines from later tests.
        try
        {
            var handler = new RecordingRivalHandler(true);
            Assert.False(ResolveCommand([code, 1, 2, 3], handler));
            Assert.Empty(handler.Calls);
            // Matches a whole line, not a fragment, so the code must close the message.
            Assert.Contains("NetworkCMDManager ResolveCommand not found cmd: " + code, sink.Lines);
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Each row gives a label, whether the receiver is the host, and the bytes in hex, code first.
    /// A spot is two bytes added together: FA AA is 250 + 170 = 420, and FA FF is 250 + 255 = 505.
    /// </summary>
    public static TheoryData<string, bool, string> BadFields() => new()
    {
        { "spot 420 is off the pitch", CommandCases.OnHost, "01 05 FA AA" },
        { "spot 505 is off the pitch", CommandCases.OnClient, "09 01 FA FF 00 00 00 00" },
        { "host's own player moved by the rival", CommandCases.OnHost, "01 01 10 00" },
        { "joining device's own player moved by the rival", CommandCases.OnClient, "04 05 10 00 00 00 00 00" },
        { "player id 8", CommandCases.OnHost, "02 08 10 00" },
        { "player id 254", CommandCases.OnClient, "05 FE 01 0A 00 00 00 00 00 00 00" },
        { "nobody cannot walk", CommandCases.OnHost, "00 FF 10 00 00 00 00 00" },
        { "ball owner 8", CommandCases.OnClient, "09 08 10 00 00 00 00 00" },
        { "shot without power", CommandCases.OnHost, "03 04 10 00 00 FF" },
        { "check neither over nor not", CommandCases.OnHost, "10 00 00 00 02 00 00 00 00 00 00 00 00" },
        { "shot cut off by a team-mate", CommandCases.OnHost, "03 04 10 00 BE 05" },
        { "state 7", CommandCases.OnClient, "08 07" },
        { "clock from the joining device", CommandCases.OnHost, "07 00 00 00 00" },
        { "state from the joining device", CommandCases.OnHost, "08 03" },
        { "goal from the joining device", CommandCases.OnHost, "0A 01" },
        { "tackle request from the joining device", CommandCases.OnHost, "0D 05 10 00" },
        { "tackle answer from the host", CommandCases.OnClient, "0E 01 10 00" },
        { "team record that does not decode", CommandCases.OnHost, "06 01 02 03" },
        { "team code alone", CommandCases.OnClient, "06" },
        { "empty", CommandCases.OnHost, "" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void CommandWithAFieldOutOfRangeOrFromTheWrongSideIsDropped(string why, bool onHost, string hex)
    {
        var handler = new RecordingRivalHandler(onHost);
        // FromHexString refuses spaces, so they are removed first; the "empty" row becomes a
        // zero-length command. The label only names the row on failure, as the result doesn't tell
        // why a command was dropped.
        Assert.False(ResolveCommand(Convert.FromHexString(hex.Replace(" ", "")), handler), why);
        Assert.Empty(handler.Calls);
    }

    /// <summary>Checks what gets through: whatever the bytes, the match only ever sees ids and spots it has.</summary>
    private sealed class InvariantHandler(bool isServer) : IRivalCommandHandler
    {
        public bool isServer { get; set; } = isServer;
        /// <summary>
        /// Goes up exactly once per callback, either there or in Player, because the final sum
        /// counts one per accepted command.
        /// </summary>
        public int Accepted;

        private static void Check(bool ok, string what) { if (!ok) throw new InvalidOperationException(what); }
        private void Player(byte id) { Accepted++; Check(id < PlayerIdCount, "player " + id); }
        /// <summary>
        /// The cast turns a negative index into a huge number, -1 into 4294967295, so one
        /// comparison covers both ends.
        /// </summary>
        private static void Spot(int s) => Check((uint)s < PitchSpotCount, "spot " + s);
        /// <summary>
        /// Leaves Accepted alone, since its callers have already counted the command.
        /// </summary>
        private static void PlayerOrNobody(byte id) => Check(id < PlayerIdCount || id == NoPlayerId, "player " + id);

        public void addStartingSpot(byte playerId, int spotIndex, int timeStamp) { Player(playerId); Spot(spotIndex); }
        public void addSpot(byte playerId, int spotIndex) { Player(playerId); Spot(spotIndex); }
        public void clearSpots(byte playerId, int spotIndex) { Player(playerId); Spot(spotIndex); }
        public void shoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId)
        {
            Player(playerId); Spot(spotIndex); PlayerOrNobody(intersectPlayerId);
            Check(shootPower is > 0 and <= 2550, "power " + shootPower);
        }
        public void pass(byte playerId, int spotIndex, int timeStamp) { Player(playerId); Spot(spotIndex); }
        public void freeze(byte playerId, bool freezeValue, float waitSeconds, bool spotClear, int timeStamp)
        {
            Player(playerId);
            // A NaN fails this pattern too.
            Check(waitSeconds is >= 0 and <= 25.5f, "wait " + waitSeconds);
        }
        /// <summary>
        /// An enum variable can hold a number that has no named member, hence IsDefined.
        /// </summary>
        public void teamInfo(TeamInfoData rivalTeamInfo) { Accepted++; Check(Enum.IsDefined(rivalTeamInfo.speed), "speed"); }
        public void syncTime(int orginalServerTime) => Accepted++;
        public void changeMatchState(MatchStateEnum newState) { Accepted++; Check(Enum.IsDefined(newState), "state"); }
        public void changeBallOwner(byte newOwnerId, int spotIndex, int timeStamp) { Accepted++; PlayerOrNobody(newOwnerId); Spot(spotIndex); }
        public void score(bool isScorerTeamA) => Accepted++;
        public void rematchRequest() => Accepted++;
        public void talk(byte wordId) => Accepted++;
        public void ballCaptureRequest(byte playerId, int spotIndex) { Player(playerId); Spot(spotIndex); }
        public void ballCaptureResponse(bool available, int spotIndex) { Accepted++; Spot(spotIndex); }
        public void slowConnection() => Accepted++;
        public void matchCheck(in MatchCheck check) => Accepted++;
    }

    [Fact]
    public void RandomAndMutatedInputNeverThrowsAndOnlyValidCommandsGetThrough()
    {
        const int Runs = 120_000;
        // The fixed seed repeats the same inputs, so a failing run can be reproduced.
        var random = new Random(20240611);
        var seeds = CommandCases.All.Select(c => c.Bytes)
            .Append([6, .. TeamRecordCodec.ToBytes(CommandCases.SampleTeam())]).ToArray();
        // Shared by all runs, so bytes beyond the current size are left over from earlier inputs.
        var buffer = new byte[NetManager.MaxMessageSize];
        var host = new InvariantHandler(true);
        var client = new InvariantHandler(false);
        var dropped = 0;
        using (PauseDropLog())
        {
            for (var i = 0; i < Runs; i++)
            {
                var size = CommandFuzz.Fill(random, buffer, seeds);
                // Even runs go to the host and odd ones to the client, 60,000 each.
                if (!ResolveCommand(buffer.AsSpan(0, size), (i & 1) == 0 ? host : client)) dropped++;
            }
        }
        // A command that returned false after reaching the handler, or true without reaching it,
        // would upset this sum.
        Assert.Equal(Runs, dropped + host.Accepted + client.Accepted);
        // More than 6,000 accepted and 30,000 dropped, so neither path can go nearly untested.
        Assert.True(host.Accepted + client.Accepted > Runs / 20, "mutations should still let some commands through");
        Assert.True(dropped > Runs / 4, "most noise should be dropped");
    }
}
