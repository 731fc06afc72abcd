/*
 * Compares each command's encoding with a dump file in the source tree, then decodes the dump and
 * checks the call it produces. The file name comes from the command's code and enum name, so
 * tests, dumps and the Command enum have to change together. In write mode a test first overwrites
 * its dump with the current encoding, so the comparison then holds by itself and only the decoding
 * is still put to the test.
 */
using Pelmor.Game.Net;
using static Pelmor.Game.Net.NetworkCMDManager;

namespace Pelmor.Tests.Net;

/// <summary>
/// A committed byte dump of every command: the wire format both devices speak cannot change
/// unnoticed. Set PELMOR_WRITE_NET_FIXTURES=1 to write the dumps again after a deliberate change.
/// </summary>
public sealed class GoldenCommandFixtureTests
{
    /// <summary>
    /// The code is padded to two digits, so sorting by name follows the numeric order: code 5 gives
    /// a name starting with "05_".
    /// </summary>
    private static string FileName(byte code) => code.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_" + (Command)code + ".bin";

    public static TheoryData<string> GoldenNames()
    {
        var data = new TheoryData<string>();
        // Only names go to the theory; the test looks the case up again with CommandCases.Named.
        foreach (var c in CommandCases.Golden) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(GoldenNames))]
    public void CommandDumpReadsBackAndIsWhatTheEncoderWrites(string name)
    {
        var c = CommandCases.Named(name);
        var encoded = c.Encode();
        // The first encoded byte is the command's code, which picks the file.
        var file = FileName(encoded[0]);
        if (Environment.GetEnvironmentVariable("PELMOR_WRITE_NET_FIXTURES") == "1") File.WriteAllBytes(Path.Combine(FixtureDir(), file), encoded);

        var dump = File.ReadAllBytes(Path.Combine(FixtureDir(), file));
        Assert.Equal(dump, encoded);
        var handler = new RecordingRivalHandler(c.ReceiverIsServer);
        // Decodes the bytes from disk, not the fresh ones, so an old dump must still be
        // understood.
        Assert.True(ResolveCommand(dump, handler));
        Assert.Equal([c.Call], handler.Calls);
    }

    [Fact]
    public void TeamRecordDumpReadsBackWithEveryField()
    {
        var cmd = new byte[MaxCommandLength];
        // The writer returns the length used; the range copies just that part, leaving the unused
        // end of the buffer out of the dump.
        var encoded = cmd[..WriteSendTeamInfo(cmd, CommandCases.SampleTeam())];
        var file = FileName((byte)Command.SendTeamInfo);
        if (Environment.GetEnvironmentVariable("PELMOR_WRITE_NET_FIXTURES") == "1") File.WriteAllBytes(Path.Combine(FixtureDir(), file), encoded);

        var dump = File.ReadAllBytes(Path.Combine(FixtureDir(), file));
        Assert.Equal(dump, encoded);
        var handler = new RecordingRivalHandler(isServer: true);
        Assert.True(ResolveCommand(dump, handler));
        // The recorded call carries only the team's name, so the other fields are compared here.
        Assert.Equivalent(CommandCases.SampleTeam(), handler.LastTeam, strict: true);
    }

    [Fact]
    public void EveryCodeHasADump()
    {
        var files = Directory.GetFiles(FixtureDir(), "*.bin").Select(Path.GetFileName).Order().ToArray();
        // Both sides must match exactly: a code without a dump fails, and so does a file left
        // under a command's former name. Codes must run from 0 without gaps.
        Assert.Equal(Enumerable.Range(0, CommandCount).Select(i => FileName((byte)i)), files);
    }

    /// <summary>The fixture folder beside the sources, found from the build output upwards.</summary>
    private static string FixtureDir()
    {
        // Stops at the first ancestor that holds the folder; past the drive's root, Parent is null
        // and the search fails with the exception below.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tests", "Pelmor.Tests", "Net", "Fixtures");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("Net/Fixtures not found");
    }
}
