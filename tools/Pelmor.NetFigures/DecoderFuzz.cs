/*
 * Feeds generated inputs to ResolveCommand and tallies how each one ends: accepted, dropped or
 * thrown. Run first builds one well-formed command of each kind with Seeds, then on each turn has
 * Fill write an input into a shared buffer and passes just that slice to the decoder. Two
 * CountingHandler objects, one per role, receive the decoded calls and count them by command code.
 * One seeded Random drives all the choices, so the same seed and number of runs repeat the same
 * inputs.
 */
using System.Diagnostics;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using static Pelmor.Game.Net.NetworkCMDManager;

namespace Pelmor.NetFigures;

/// <summary>
/// A long run of noise into the command decoder: pure random bytes, right-sized commands with
/// random fields, and real commands with bytes flipped, cut or extended, received alternately
/// by a host and a joining device. Counts what got through; any exception fails the run.
/// </summary>
public static class DecoderFuzz
{
    /// <summary>
    /// Whole command sizes in bytes, code byte included, indexed by command code. Fill uses them to
    /// get noise past a length check, so an entry must change together with its command's layout.
    /// </summary>
    private static readonly int[] FuzzLengths = [8, 4, 4, 6, 8, 11, 40, 5, 2, 8, 2, 1, 2, 4, 4, 1];

    /// <summary>
    /// Does nothing with the decoded values except count the call; each method's slot must be its
    /// command's code, or the per-code line of the report misleads.
    /// </summary>
    private sealed class CountingHandler(bool isServer) : IRivalCommandHandler
    {
        public bool isServer { get; } = isServer;
        public readonly long[] ByCode = new long[CommandCount];
        public void addStartingSpot(byte playerId, int spotIndex, int timeStamp) => ByCode[0]++;
        public void addSpot(byte playerId, int spotIndex) => ByCode[1]++;
        public void clearSpots(byte playerId, int spotIndex) => ByCode[2]++;
        public void shoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId) => ByCode[3]++;
        public void pass(byte playerId, int spotIndex, int timeStamp) => ByCode[4]++;
        public void freeze(byte playerId, bool freezeValue, float waitSeconds, bool spotClear, int timeStamp) => ByCode[5]++;
        public void teamInfo(TeamInfoData rivalTeamInfo) => ByCode[6]++;
        public void syncTime(int orginalServerTime) => ByCode[7]++;
        public void changeMatchState(MatchStateEnum newState) => ByCode[8]++;
        public void changeBallOwner(byte newOwnerId, int spotIndex, int timeStamp) => ByCode[9]++;
        public void score(bool isScorerTeamA) => ByCode[10]++;
        public void rematchRequest() => ByCode[11]++;
        public void talk(byte wordId) => ByCode[12]++;
        public void ballCaptureRequest(byte playerId, int spotIndex) => ByCode[13]++;
        public void ballCaptureResponse(bool available, int spotIndex) => ByCode[14]++;
        public void slowConnection() => ByCode[15]++;
    }

    /// <summary>
    /// Options read here are runs and seed; the return value is 0 when nothing threw and 1
    /// otherwise.
    /// </summary>
    public static int Run(Options o)
    {
        var runs = o.Int("runs", 1_000_000);
        var random = new Random(o.Int("seed", 1));
        var seeds = Seeds();
        var buffer = new byte[NetManager.MaxMessageSize];
        var host = new CountingHandler(true);
        var client = new CountingHandler(false);
        long accepted = 0, exceptions = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++)
        {
            var size = Fill(random, buffer, seeds);
            try
            {
                // Even turns go to the host and odd ones to the client. The slice hides the stale
                // bytes behind the input, and may be empty.
                if (ResolveCommand(buffer.AsSpan(0, size), (i & 1) == 0 ? host : client)) accepted++;
            }
            catch (Exception e)
            {
                exceptions++;
                // Only the first five failures are printed, with the input in hex for replay;
                // later ones are just counted.
                if (exceptions <= 5) Console.Error.WriteLine("input " + Convert.ToHexString(buffer, 0, size) + ": " + e);
            }
        }
        clock.Stop();
        // Each input ends in exactly one of three ways, so the dropped number is what remains
        // after accepted and exceptions.
        Console.WriteLine($"decoder fuzz: {runs:N0} inputs, seed {o.Int("seed", 1)}, {clock.Elapsed.TotalSeconds:0.00} s; " +
                          $"accepted {accepted:N0}, dropped {runs - accepted - exceptions:N0}, exceptions {exceptions}");
        Console.WriteLine("accepted by code: " + string.Join(" ", Enumerable.Range(0, CommandCount).Select(c => c + ":" + (host.ByCode[c] + client.ByCode[c]))));
        return exceptions == 0 ? 0 : 1;
    }

    private static byte[][] Seeds()
    {
        var cmd = new byte[MaxCommandLength];
        var list = new List<byte[]>();
        // The range on an array makes a copy, which lets the next Write call reuse cmd without
        // changing the commands already listed.
        void Add(int length) => list.Add(cmd[..length]);
        Add(WriteAddStartingSpot(cmd, 5, 300, 1234));
        Add(WriteAddTargetSpot(cmd, 1, 251));
        Add(WriteClearTargetSpots(cmd, 6, 20));
        Add(WriteShoot(cmd, 4, 412, 1900, NoPlayerId));
        Add(WritePass(cmd, 2, 210, 99));
        Add(WriteSetFreeze(cmd, 7, true, 2f, true, 300, 1000));
        Add(WriteSendTeamInfo(cmd, new TeamInfoData { teamName = "Şimşekler", managerName = "Ayşe", fans = 100, level = 3 }));
        Add(WriteSyncTime(cmd, 987654321));
        Add(WriteChangeMatchState(cmd, MatchStateEnum.PLAYING));
        Add(WriteChangeBallOwner(cmd, NoPlayerId, 20, 5));
        Add(WriteScore(cmd, true));
        Add(WriteRematchRequest(cmd));
        Add(WriteTalkBubble(cmd, 3));
        Add(WriteBallCaptureRequest(cmd, 2, 380));
        Add(WriteBallCaptureResponse(cmd, true, 40));
        Add(WriteSlowConnection(cmd));
        return list.ToArray();
    }

    /// <summary>One input at the front of the reused buffer, whose tail keeps earlier bytes; returns its size.</summary>
    private static int Fill(Random random, byte[] buffer, byte[][] seeds)
    {
        // Draws 0 and 1 give the two kinds of noise; 2 and 3 both fall to default, so about half
        // of the inputs are damaged real commands.
        switch (random.Next(4))
        {
            case 0:
            {
                // One time in four any size from 0 to the full buffer, otherwise 0 to 15, near the
                // lengths of most commands.
                var size = random.Next(4) == 0 ? random.Next(buffer.Length + 1) : random.Next(16);
                random.NextBytes(buffer.AsSpan(0, size));
                return size;
            }
            case 1:
            {
                // Codes 16 to 19 lie past the end of the table and get 1 to 11 bytes, which tries
                // unknown codes too.
                var code = random.Next(20);
                var size = code < FuzzLengths.Length ? FuzzLengths[code] : random.Next(1, 12);
                random.NextBytes(buffer.AsSpan(0, size));
                // Must follow NextBytes, which would overwrite the code.
                buffer[0] = (byte)code;
                return size;
            }
            default:
            {
                var seed = seeds[random.Next(seeds.Length)];
                seed.CopyTo(buffer, 0);
                var size = seed.Length;
                // One to three bytes are replaced, the code byte possibly among them; a draw may
                // repeat a position or the old value, so an input can stay intact.
                for (var flips = random.Next(1, 4); flips > 0; flips--) buffer[random.Next(size)] = (byte)random.Next(256);
                // An 8-byte command is cut to 0 to 8 bytes on 0, grows to 9 to 11 on 1 by taking
                // in leftover buffer bytes, and keeps its length on 2 or 3.
                switch (random.Next(4))
                {
                    case 0: size = random.Next(size + 1); break;
                    case 1: size = Math.Min(buffer.Length, size + random.Next(1, 4)); break;
                }
                return size;
            }
        }
    }
}
