/*
 * Turns match events into the byte commands that ResolveCommand decodes on the rival's device. A
 * Cmd… method sizes a stack buffer, lets its Write… twin fill it and passes the returned length to
 * Send, which refuses 0 and otherwise gives the bytes to the session on the command's channel.
 * Most layouts come from the shared helpers at the end; freeze, team info, sync time and match
 * check place their own bytes. The buffer size, the returned length and the entry in Lengths must
 * agree, since the receiver drops a fixed-size command of another length.
 */
using System.Buffers.Binary;
using Pelmor.Game.Match;
using Pelmor.Platform.Logging;

namespace Pelmor.Game.Net;

// Encoders. Each Write… fills a caller's buffer and returns the command's length, or 0 when a
// field cannot be carried (a spot beyond 505); each Cmd… builds its command on the stack and
// sends it, so a command costs no allocation.
public static partial class NetworkCMDManager
{
    public static int WriteAddStartingSpot(Span<byte> dest, byte playerId, int targetSpot, int timeStamp) =>
        WritePlayerSpotStamp(dest, Command.AddStartingSpot, playerId, targetSpot, timeStamp);

    public static int WriteAddTargetSpot(Span<byte> dest, byte playerId, int targetSpot) =>
        WritePlayerSpot(dest, Command.AddSpot, playerId, targetSpot);

    public static int WriteClearTargetSpots(Span<byte> dest, byte playerId, int stopSpotIndex) =>
        WritePlayerSpot(dest, Command.ClearSpots, playerId, stopSpotIndex);

    /// <summary>
    /// Power loses its last digit on the way: 57 is written as 5 and replayed as 50. A power below
    /// 10 becomes 0, and the receiver drops such a shot.
    /// </summary>
    public static int WriteShoot(Span<byte> dest, byte playerId, int spotIndex, int shootPower, byte intersectPlayerId)
    {
        // Asking for 6 bytes makes the helper's slice check cover the two bytes added below as
        // well.
        if (!WritePlayerSpot(dest, Command.Shoot, playerId, spotIndex, 6)) return 0;
        dest[4] = powerByte(shootPower);
        // Either NoPlayerId or a player of the receiving side; the receiver drops the shot for
        // other ids.
        dest[5] = intersectPlayerId;
        return 6;
    }

    public static int WritePass(Span<byte> dest, byte playerId, int spotIndex, int timeStamp) =>
        WritePlayerSpotStamp(dest, Command.Pass, playerId, spotIndex, timeStamp);

    public static int WriteSetFreeze(Span<byte> dest, byte playerId, bool value, float waitSeconds, bool spotClear, int spotIndex, int timeStamp)
    {
        dest = dest[..11];
        // A spot that cannot be encoded stops the whole freeze, even though the receiver does not
        // read these two bytes.
        if (!TryWriteSpot(dest[5..], spotIndex)) return 0;
        dest[0] = (byte)Command.Freeze;
        dest[1] = playerId;
        dest[2] = value ? (byte)1 : (byte)0;
        // Tenths of a second, cut rather than rounded: 1.25 s is written as 12 and replayed as 1.2
        // s.
        dest[3] = waitByte(waitSeconds);
        dest[4] = spotClear ? (byte)1 : (byte)0;
        WriteStamp(dest[7..], timeStamp);
        return 11;
    }

    /// <summary>The code byte and the team record; the buffer must hold <see cref="MaxCommandLength"/> bytes.</summary>
    public static int WriteSendTeamInfo(Span<byte> dest, TeamInfoData teamInfo)
    {
        dest[0] = (byte)Command.SendTeamInfo;
        // The codec throws unless its largest record would fit, however short this one is. It cuts
        // or empties over-long texts itself, so the result is at least 1 and Send does not refuse
        // it.
        return 1 + TeamRecordCodec.Write(dest[1..], teamInfo);
    }

    public static int WriteSyncTime(Span<byte> dest, int orginalServerTime)
    {
        dest = dest[..5];
        dest[0] = (byte)Command.Synctime;
        WriteStamp(dest[1..], orginalServerTime);
        return 5;
    }

    /// <summary>
    /// The receiver drops values above OVER, and drops the command altogether when it is the host.
    /// </summary>
    public static int WriteChangeMatchState(Span<byte> dest, MatchStateEnum newState) => WriteCodeAndByte(dest, Command.ChangeMatchState, (byte)newState);

    /// <summary>
    /// The owner may be NoPlayerId; otherwise the receiver takes ids 0 to 7, from either team.
    /// </summary>
    public static int WriteChangeBallOwner(Span<byte> dest, byte newOwnerId, int spotIndex, int timeStamp) =>
        WritePlayerSpotStamp(dest, Command.ChangeBallOwner, newOwnerId, spotIndex, timeStamp);

    public static int WriteScore(Span<byte> dest, bool isScorerTeamA) => WriteCodeAndByte(dest, Command.Score, isScorerTeamA ? (byte)1 : (byte)0);

    public static int WriteRematchRequest(Span<byte> dest) => WriteCode(dest, Command.RematchRequest);

    public static int WriteTalkBubble(Span<byte> dest, byte wordId) => WriteCodeAndByte(dest, Command.Talk, wordId);

    public static int WriteBallCaptureRequest(Span<byte> dest, byte playerId, int ballTargetSpot) =>
        WritePlayerSpot(dest, Command.BallCaptureRequest, playerId, ballTargetSpot);

    /// <summary>
    /// The answer sits in the byte where the other spot commands carry an id, so the same helper
    /// can lay it out.
    /// </summary>
    public static int WriteBallCaptureResponse(Span<byte> dest, bool available, int ballTargetSpot) =>
        WritePlayerSpot(dest, Command.BallCaptureResponse, available ? (byte)1 : (byte)0, ballTargetSpot);

    public static int WriteSlowConnection(Span<byte> dest) => WriteCode(dest, Command.SlowConnection);

    /// <summary>code, number, score A, score B, over (0/1), the sender's step and the hash (both little-endian).</summary>
    public static int WriteMatchCheck(Span<byte> dest, in MatchCheck check)
    {
        dest = dest[..13];
        dest[0] = (byte)Command.MatchCheck;
        dest[1] = check.seq;
        dest[2] = check.scoreA;
        dest[3] = check.scoreB;
        // Must be exactly 0 or 1: the receiver drops a larger value here, while it reads the flags
        // of other commands as true for any non-zero byte.
        dest[4] = check.over ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(dest[5..], check.step);
        BinaryPrimitives.WriteUInt32LittleEndian(dest[9..], check.hash);
        return 13;
    }

    // Senders.

    public static void CmdAddStartingSpot(byte playerId, int targetSpot, int timeStamp)
    {
        Span<byte> cmd = stackalloc byte[8];
        Send(Command.AddStartingSpot, cmd, WriteAddStartingSpot(cmd, playerId, targetSpot, timeStamp));
    }

    public static void CmdAddTargetSpot(byte playerId, int targetSpot)
    {
        Span<byte> cmd = stackalloc byte[4];
        Send(Command.AddSpot, cmd, WriteAddTargetSpot(cmd, playerId, targetSpot));
    }

    public static void CmdClearTargetSpots(byte playerId, int stopSpotIndex)
    {
        Span<byte> cmd = stackalloc byte[4];
        Send(Command.ClearSpots, cmd, WriteClearTargetSpots(cmd, playerId, stopSpotIndex));
    }

    public static void CmdShoot(byte playerId, int spotIndex, int shootPower, byte intersectPlayerId)
    {
        Span<byte> cmd = stackalloc byte[6];
        Send(Command.Shoot, cmd, WriteShoot(cmd, playerId, spotIndex, shootPower, intersectPlayerId));
    }

    public static void CmdPass(byte playerId, int spotIndex, int timeStamp)
    {
        Span<byte> cmd = stackalloc byte[8];
        Send(Command.Pass, cmd, WritePass(cmd, playerId, spotIndex, timeStamp));
    }

    public static void CmdSetFreeze(byte playerId, bool value, float waitSeconds, bool spotClear, int spotIndex, int timeStamp)
    {
        Span<byte> cmd = stackalloc byte[11];
        Send(Command.Freeze, cmd, WriteSetFreeze(cmd, playerId, value, waitSeconds, spotClear, spotIndex, timeStamp));
    }

    public static void CmdSendTeamInfo(TeamInfoData teamInfo)
    {
        Log.Debug("CmdSendTeamInfo");
        // The record's length varies, so the buffer takes the largest one and Send cuts it to what
        // was written.
        Span<byte> cmd = stackalloc byte[MaxCommandLength];
        Send(Command.SendTeamInfo, cmd, WriteSendTeamInfo(cmd, teamInfo));
    }

    public static void CmdSyncTime(int orginalServerTime)
    {
        Log.Debug("CmdSyncTime");
        Span<byte> cmd = stackalloc byte[5];
        Send(Command.Synctime, cmd, WriteSyncTime(cmd, orginalServerTime));
    }

    public static void CmdChangeMatchState(MatchStateEnum newState)
    {
        Span<byte> cmd = stackalloc byte[2];
        Send(Command.ChangeMatchState, cmd, WriteChangeMatchState(cmd, newState));
    }

    public static void CmdChangeBallOwner(byte newOwnerId, int spotIndex, int timeStamp)
    {
        Span<byte> cmd = stackalloc byte[8];
        Send(Command.ChangeBallOwner, cmd, WriteChangeBallOwner(cmd, newOwnerId, spotIndex, timeStamp));
    }

    public static void CmdScore(bool isScorerTeamA)
    {
        Span<byte> cmd = stackalloc byte[2];
        Send(Command.Score, cmd, WriteScore(cmd, isScorerTeamA));
    }

    public static void CmdRematchRequest()
    {
        Span<byte> cmd = stackalloc byte[1];
        Send(Command.RematchRequest, cmd, WriteRematchRequest(cmd));
    }

    public static void CmdTalkBubble(byte wordId)
    {
        Span<byte> cmd = stackalloc byte[2];
        Send(Command.Talk, cmd, WriteTalkBubble(cmd, wordId));
    }

    /// <summary>Asks the joining device for the ball its player holds; the spot is where the ball on screen is heading.</summary>
    public static void CmdBallCaptureRequest(byte playerId) => CmdBallCaptureRequest(playerId, BallTargetSpot(Command.BallCaptureRequest));

    /// <summary>Answers a capture request; the spot is where the ball on screen is heading.</summary>
    public static void CmdBallCaptureResponse(bool available) => CmdBallCaptureResponse(available, BallTargetSpot(Command.BallCaptureResponse));

    /// <summary>
    /// Takes the spot from the caller and so needs no ball on screen. The overload without a spot
    /// ends here too.
    /// </summary>
    public static void CmdBallCaptureRequest(byte playerId, int ballTargetSpot)
    {
        Span<byte> cmd = stackalloc byte[4];
        Send(Command.BallCaptureRequest, cmd, WriteBallCaptureRequest(cmd, playerId, ballTargetSpot));
    }

    public static void CmdBallCaptureResponse(bool available, int ballTargetSpot)
    {
        Span<byte> cmd = stackalloc byte[4];
        Send(Command.BallCaptureResponse, cmd, WriteBallCaptureResponse(cmd, available, ballTargetSpot));
    }

    public static void CmdMatchCheck(in MatchCheck check)
    {
        Span<byte> cmd = stackalloc byte[13];
        Send(Command.MatchCheck, cmd, WriteMatchCheck(cmd, check));
    }

    public static void CmdSlowConnection()
    {
        Span<byte> cmd = stackalloc byte[1];
        Send(Command.SlowConnection, cmd, WriteSlowConnection(cmd));
    }

    /// <summary>-1 (nothing sent) when no match screen shows a ball.</summary>
    private static int BallTargetSpot(Command code)
    {
        // Null both when there is no ball and when the ball has no target. The -1 returned then
        // turns into a huge unsigned number in TryWriteSpot, fails the 505 limit and reaches Send
        // as length 0, so a second warning follows this one.
        var spot = NetManager.screenBall?.targetSpot;
        if (spot == null) Log.Warning("NetworkCMDManager:: " + code + " without a ball on screen");
        return spot?.index ?? -1;
    }

    /// <summary>
    /// The one way out for all senders; the code is passed separately because it picks the channel
    /// and names the command in the log.
    /// </summary>
    private static void Send(Command code, Span<byte> cmd, int length)
    {
        if (length == 0)
        {
            Log.Warning("NetworkCMDManager:: " + code + " not sent, a field does not fit");
            return;
        }
        // Only the written bytes may go out, since the receiver checks the exact length and
        // refuses bytes after a team record. Without a session the command is skipped without a
        // log line.
        NetManager.instance?.sendToRival(cmd[..length], ChannelOf(code));
    }

    private static int WriteCode(Span<byte> dest, Command code)
    {
        dest[0] = (byte)code;
        return 1;
    }

    private static int WriteCodeAndByte(Span<byte> dest, Command code, byte value)
    {
        dest = dest[..2];
        dest[0] = (byte)code;
        dest[1] = value;
        return 2;
    }

    /// <summary>
    /// For commands that end with the spot; turns the yes or no of the longer overload into the
    /// length that Send expects.
    /// </summary>
    private static int WritePlayerSpot(Span<byte> dest, Command code, byte second, int spotIndex) =>
        WritePlayerSpot(dest, code, second, spotIndex, 4) ? 4 : 0;

    /// <summary>
    /// Lays out the first four bytes: code, an id or flag, and the spot. The length is that of the
    /// whole command, so a caller that adds more bytes finds out about a short buffer before
    /// anything is written.
    /// </summary>
    private static bool WritePlayerSpot(Span<byte> dest, Command code, byte second, int spotIndex, int length)
    {
        dest = dest[..length];
        // The spot goes first because it alone can be refused, which leaves the buffer untouched.
        // Spot 300 becomes 250 and 50, which the reader adds up again. Spots 420 to 505 pass here,
        // but the receiver drops them as off the pitch.
        if (!TryWriteSpot(dest[2..], spotIndex)) return false;
        dest[0] = (byte)code;
        dest[1] = second;
        return true;
    }

    /// <summary>
    /// Bytes 4 to 7 hold the stamp, little-endian, right after the two spot bytes; the receiver
    /// reads it from the same offset.
    /// </summary>
    private static int WritePlayerSpotStamp(Span<byte> dest, Command code, byte playerId, int spotIndex, int timeStamp)
    {
        if (!WritePlayerSpot(dest, code, playerId, spotIndex, 8)) return 0;
        WriteStamp(dest[4..], timeStamp);
        return 8;
    }
}
