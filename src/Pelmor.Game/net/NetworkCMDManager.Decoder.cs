using System.Buffers.Binary;
using Pelmor.Game.Match;
using Pelmor.Platform.Logging;

namespace Pelmor.Game.Net;

// The decoder. The rival's bytes are never trusted: a command reaches the match only when its
// length is exactly its code's, its player ids and spot indices are in range, and the side that
// sent it is the one that may (the host decides the clock, states, goals and tackles; each
// device moves only its own players).
public static partial class NetworkCMDManager
{
    // Fuzz runs and benchmarks feed millions of bad commands; their drop lines would only flood the sinks.
    [ThreadStatic] private static bool _dropsUnlogged;

    /// <summary>Leaves drops unlogged on this thread until disposed.</summary>
    internal static DropLogPause PauseDropLog() => new();

    internal readonly struct DropLogPause : IDisposable
    {
        private readonly bool _was;
        public DropLogPause() { _was = _dropsUnlogged; _dropsUnlogged = true; }
        public void Dispose() => _dropsUnlogged = _was;
    }

    /// <summary>
    /// Decodes one received command (exactly the received bytes, not the whole receive buffer)
    /// and hands it to the handler. Returns false when it was dropped; every drop is logged.
    /// </summary>
    public static bool ResolveCommand(ReadOnlySpan<byte> cmdData, IRivalCommandHandler handler)
    {
        if (cmdData.Length == 0) return Drop("empty command");
        var code = cmdData[0];
        if (code >= CommandCount)
        {
            if (!_dropsUnlogged) Log.Error("NetworkCMDManager ResolveCommand not found cmd: " + code);
            return false;
        }
        var command = (Command)code;
        if (command == Command.SendTeamInfo) return ResolveTeamInfo(cmdData, handler);
        if (cmdData.Length != Lengths[code]) return Drop(command, "length " + cmdData.Length);

        var isServer = handler.isServer;
        switch (command)
        {
            case Command.AddStartingSpot:
            {
                if (!SenderPlayer(cmdData[1], isServer) || !Spot(cmdData, out var spot)) return Drop(command, "player or spot");
                handler.addStartingSpot(cmdData[1], spot, ReadStamp(cmdData[4..]));
                return true;
            }
            case Command.AddSpot:
            {
                if (!SenderPlayer(cmdData[1], isServer) || !Spot(cmdData, out var spot)) return Drop(command, "player or spot");
                handler.addSpot(cmdData[1], spot);
                return true;
            }
            case Command.ClearSpots:
            {
                if (!SenderPlayer(cmdData[1], isServer) || !Spot(cmdData, out var spot)) return Drop(command, "player or spot");
                handler.clearSpots(cmdData[1], spot);
                return true;
            }
            case Command.Shoot:
            {
                if (!SenderPlayer(cmdData[1], isServer) || !Spot(cmdData, out var spot)) return Drop(command, "player or spot");
                // A powerless shot would leave the ball standing in flight for ever.
                if (cmdData[4] == 0) return Drop(command, "power 0");
                var intersect = cmdData[5];
                if (intersect != NoPlayerId && !ReceiverPlayer(intersect, isServer)) return Drop(command, "intercepting player " + intersect);
                handler.shoot(cmdData[1], spot, cmdData[4] * 10, intersect);
                return true;
            }
            case Command.Pass:
            {
                if (!SenderPlayer(cmdData[1], isServer) || !Spot(cmdData, out var spot)) return Drop(command, "player or spot");
                handler.pass(cmdData[1], spot, ReadStamp(cmdData[4..]));
                return true;
            }
            case Command.Freeze:
            {
                // Bytes 5–6 (the sender's spot) are not needed to replay a freeze.
                if (!SenderPlayer(cmdData[1], isServer)) return Drop(command, "player " + cmdData[1]);
                handler.freeze(cmdData[1], cmdData[2] != 0, cmdData[3] / 10f, cmdData[4] != 0, ReadStamp(cmdData[7..]));
                return true;
            }
            case Command.Synctime:
                if (isServer) return Drop(command, "not from the host");
                handler.syncTime(ReadStamp(cmdData[1..]));
                return true;
            case Command.ChangeMatchState:
                if (isServer) return Drop(command, "not from the host");
                if (cmdData[1] > (byte)MatchStateEnum.OVER) return Drop(command, "state " + cmdData[1]);
                handler.changeMatchState((MatchStateEnum)cmdData[1]);
                return true;
            case Command.ChangeBallOwner:
            {
                var owner = cmdData[1];
                if ((owner != NoPlayerId && owner >= PlayerIdCount) || !Spot(cmdData, out var spot)) return Drop(command, "player or spot");
                handler.changeBallOwner(owner, spot, ReadStamp(cmdData[4..]));
                return true;
            }
            case Command.Score:
                if (isServer) return Drop(command, "not from the host");
                handler.score(cmdData[1] != 0);
                return true;
            case Command.RematchRequest:
                handler.rematchRequest();
                return true;
            case Command.Talk:
                handler.talk(cmdData[1]);
                return true;
            case Command.BallCaptureRequest:
            {
                // Only the host asks: its player reached the ball held by one of ours.
                if (isServer) return Drop(command, "not from the host");
                if (!SenderPlayer(cmdData[1], isServer) || !Spot(cmdData, out var spot)) return Drop(command, "player or spot");
                handler.ballCaptureRequest(cmdData[1], spot);
                return true;
            }
            case Command.BallCaptureResponse:
            {
                if (!isServer) return Drop(command, "not from the joining device");
                if (!Spot(cmdData, out var spot)) return Drop(command, "spot");
                handler.ballCaptureResponse(cmdData[1] != 0, spot);
                return true;
            }
            case Command.SlowConnection:
                handler.slowConnection();
                return true;
            case Command.MatchCheck:
            {
                if (cmdData[4] > 1) return Drop(command, "over flag " + cmdData[4]);
                handler.matchCheck(new MatchCheck(cmdData[1], cmdData[2], cmdData[3], cmdData[4] == 1,
                    BinaryPrimitives.ReadInt32LittleEndian(cmdData[5..]), BinaryPrimitives.ReadUInt32LittleEndian(cmdData[9..])));
                return true;
            }
            default:
                return Drop(command, "unhandled");
        }
    }

    private static bool ResolveTeamInfo(ReadOnlySpan<byte> cmdData, IRivalCommandHandler handler)
    {
        var record = TeamRecordCodec.TryRead(cmdData[1..], out var refusal);
        if (record == null) return Drop(Command.SendTeamInfo, "team record: " + refusal);
        handler.teamInfo(record);
        return true;
    }

    /// <summary>Team A (ids 0–3) belongs to the host, so the rival of the host sends for team B (4–7) and the rival of the joining device for team A.</summary>
    private static bool SenderPlayer(byte id, bool receiverIsServer) =>
        receiverIsServer ? id >= Config.playerCount && id < PlayerIdCount : id < Config.playerCount;

    private static bool ReceiverPlayer(byte id, bool receiverIsServer) => SenderPlayer(id, !receiverIsServer);

    private static bool Spot(ReadOnlySpan<byte> cmdData, out int spot)
    {
        spot = readSpot(cmdData[2..]);
        return spot < PitchSpotCount;
    }

    private static bool Drop(string why)
    {
        if (!_dropsUnlogged) Log.Warning("NetworkCMDManager ResolveCommand dropped: " + why);
        return false;
    }

    private static bool Drop(Command command, string why)
    {
        if (!_dropsUnlogged) Log.Warning("NetworkCMDManager ResolveCommand dropped cmd: " + (int)command + " " + command + " (" + why + ")");
        return false;
    }
}
