/*
 * Holds a table of network commands, each pairing an encoder call with the exact bytes it must
 * produce and the text of the call expected on the receiving side. Encode runs the writer and
 * Bytes parses the written hex, so a test can compare the two or feed the bytes to a receiver.
 * Tests take the names from Names and turn them back into cases with Named. Changing an expected
 * byte here means changing the protocol that both devices must share.
 */
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using static Pelmor.Game.Net.NetworkCMDManager;

namespace Pelmor.Tests.Net;

/// <summary>
/// A delegate of its own, because Span&lt;byte&gt; is a ref struct and an ordinary generic delegate
/// cannot take one as a type argument. It returns the number of bytes written.
/// </summary>
public delegate int CommandWriter(Span<byte> dest);

/// <summary>One command as written by its encoder, the bytes it must be, and the call the receiving side must see.</summary>
public sealed record CommandCase(string Name, bool ReceiverIsServer, CommandWriter Write, string Hex, string Call)
{
    public byte[] Encode()
    {
        // The buffer has room for the longest command. The writer's return value cuts it down, so
        // a wrong length shows up as missing or extra bytes.
        var buffer = new byte[MaxCommandLength];
        var length = Write(buffer);
        return buffer[..length];
    }

    /// <summary>
    /// The spaces separate bytes for the reader and must go, since FromHexString throws on anything
    /// but hex digits.
    /// </summary>
    public byte[] Bytes => Convert.FromHexString(Hex.Replace(" ", ""));

    /// <summary>
    /// Replaces the long text a record prints by default, so a case shows up by its name.
    /// </summary>
    public override string ToString() => Name;
}

/// <summary>
/// Every command with boundary values. Commands from the joining device are received by the host
/// (team B's players, 4–7); the host's by the joining device (team A's, 0–3).
/// </summary>
public static class CommandCases
{
    /// <summary>
    /// Names for ReceiverIsServer, so that a row says who receives the command, not who sends it.
    /// </summary>
    public const bool OnHost = true;
    public const bool OnClient = false;

    /// <summary>The team record the fixtures carry: every field set, Turkish letters in the names.</summary>
    public static TeamInfoData SampleTeam() => new()
    {
        teamName = "Şimşekler FK",
        managerName = "Ayşe Öztürk",
        stadName = "Çınar Stadı",
        photoUrl = "bots/bot_07",
        readyFormationName = "F_2_1_0",
        fans = 12345,
        level = 7,
        star = 2,
        stadId = 1003,
        jerseyId = 4,
        speed = PlayerSpeed.playerSpeedHard,
    };

    /// <summary>
    /// The first byte is the command code. A spot index takes two bytes that add up, the first
    /// reaching at most 250: 419 is FA A9 (250 + 169) and 251 is FA 01. Stamps are four bytes,
    /// lowest first. Shot power is sent in tens and capped at 255, so 1309 arrives as 1300 and 3000
    /// as 2550. A freeze time is sent in tenths of a second, 2 s as 14 and 0.4 s as 04. Order
    /// matters: the first row of each code is its golden dump.
    /// </summary>
    public static readonly CommandCase[] All =
    [
        new("AddStartingSpot", OnHost, d => WriteAddStartingSpot(d, 5, 419, 123456789), "00 05 FA A9 15 CD 5B 07", "addStartingSpot 5 419 123456789"),
        new("AddStartingSpot first spot, negative stamp", OnClient, d => WriteAddStartingSpot(d, 0, 0, -1), "00 00 00 00 FF FF FF FF", "addStartingSpot 0 0 -1"),
        new("AddSpot", OnHost, d => WriteAddTargetSpot(d, 7, 250), "01 07 FA 00", "addSpot 7 250"),
        new("AddSpot just past one byte", OnHost, d => WriteAddTargetSpot(d, 4, 251), "01 04 FA 01", "addSpot 4 251"),
        new("ClearSpots", OnClient, d => WriteClearTargetSpots(d, 3, 419), "02 03 FA A9", "clearSpots 3 419"),
        new("Shoot", OnHost, d => WriteShoot(d, 4, 412, 1900, NoPlayerId), "03 04 FA A2 BE FF", "shoot 4 412 1900 255"),
        new("Shoot power loses its last digit, saved by the keeper", OnHost, d => WriteShoot(d, 6, 7, 1309, 0), "03 06 07 00 82 00", "shoot 6 7 1300 0"),
        new("Shoot power beyond a byte is sent as the largest", OnClient, d => WriteShoot(d, 1, 7, 3000, 4), "03 01 07 00 FF 04", "shoot 1 7 2550 4"),
        new("Pass", OnClient, d => WritePass(d, 1, 210, int.MaxValue), "04 01 D2 00 FF FF FF 7F", "pass 1 210 2147483647"),
        new("Freeze", OnHost, d => WriteSetFreeze(d, 6, true, 2f, true, 300, 1000), "05 06 01 14 01 FA 32 E8 03 00 00", "freeze 6 True 2 True 1000"),
        new("Freeze of 0.4 s, path kept", OnClient, d => WriteSetFreeze(d, 2, true, 0.4f, false, 0, 0), "05 02 01 04 00 00 00 00 00 00 00", "freeze 2 True 0.4 False 0"),
        new("Synctime", OnClient, d => WriteSyncTime(d, 987654321), "07 B1 68 DE 3A", "syncTime 987654321"),
        new("Synctime of the smallest stamp", OnClient, d => WriteSyncTime(d, int.MinValue), "07 00 00 00 80", "syncTime -2147483648"),
        new("ChangeMatchState", OnClient, d => WriteChangeMatchState(d, MatchStateEnum.PLAYING), "08 03", "changeMatchState PLAYING"),
        new("ChangeMatchState to the last state", OnClient, d => WriteChangeMatchState(d, MatchStateEnum.OVER), "08 06", "changeMatchState OVER"),
        new("ChangeBallOwner", OnClient, d => WriteChangeBallOwner(d, 6, 400, 42), "09 06 FA 96 2A 00 00 00", "changeBallOwner 6 400 42"),
        new("ChangeBallOwner to nobody", OnClient, d => WriteChangeBallOwner(d, NoPlayerId, 20, 0), "09 FF 14 00 00 00 00 00", "changeBallOwner 255 20 0"),
        new("Score", OnClient, d => WriteScore(d, true), "0A 01", "score True"),
        new("Score for team B", OnClient, d => WriteScore(d, false), "0A 00", "score False"),
        new("RematchRequest", OnHost, WriteRematchRequest, "0B", "rematchRequest"),
        new("Talk", OnClient, d => WriteTalkBubble(d, 42), "0C 2A", "talk 42"),
        new("BallCaptureRequest", OnClient, d => WriteBallCaptureRequest(d, 2, 380), "0D 02 FA 82", "ballCaptureRequest 2 380"),
        new("BallCaptureResponse", OnHost, d => WriteBallCaptureResponse(d, true, 40), "0E 01 28 00", "ballCaptureResponse True 40"),
        new("BallCaptureResponse refused", OnHost, d => WriteBallCaptureResponse(d, false, 251), "0E 00 FA 01", "ballCaptureResponse False 251"),
        new("SlowConnection", OnClient, WriteSlowConnection, "0F", "slowConnection"),
        new("MatchCheck", OnClient, d => WriteMatchCheck(d, new MatchCheck(2, 1, 3, true, 4500, 0xDEADBEEF)), "10 02 01 03 01 94 11 00 00 EF BE AD DE", "matchCheck 2 1 3 True 4500 3735928559"),
        new("MatchCheck of a goal, from the joining device", OnHost, d => WriteMatchCheck(d, new MatchCheck(0, 0, 1, false, -1, 7)), "10 00 00 01 00 FF FF FF FF 07 00 00 00", "matchCheck 0 0 1 False -1 7"),
    ];

    /// <summary>The first case of each code: the one kept as a golden byte dump.</summary>
    public static IEnumerable<CommandCase> Golden => All.GroupBy(c => c.Bytes[0]).Select(g => g.First());

    /// <summary>
    /// Passes names instead of cases, because xUnit can serialise strings and so list and run each
    /// row on its own.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var c in All) data.Add(c.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice, so names in the table must be unique.
    /// </summary>
    public static CommandCase Named(string name) => All.Single(c => c.Name == name);
}
