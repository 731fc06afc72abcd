using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Pelmor.Protocol;

namespace Pelmor.Load;

/// <summary>
/// One player of the relay load: its own socket, driven by hand from a worker thread. Sends 8-byte
/// commands (sequence u32, send time u32 in microseconds of the run) on the reliable-ordered data
/// channel and, for the ones its partner sent, keeps the count, the order and the forwarding latency.
/// </summary>
public sealed class LoadClient : INetEventListener
{
    public const int CommandBytes = 8;

    private static readonly long Epoch = Stopwatch.GetTimestamp();
    private readonly NetManager _net;
    private readonly byte[] _command = new byte[CommandBytes];
    private readonly List<float> _latencyMs;
    private NetPeer? _relay;
    private long _lastUpdate;
    private uint _expectedSeq;

    public LoadClient(List<float> latencyMs)
    {
        _latencyMs = latencyMs;
        _net = new NetManager(this)
        {
            AutoRecycle = true,
            UpdateTime = 5,
            ChannelsCount = RelayWire.ChannelsCount,
            DisconnectTimeout = 10000,
            IPv6Enabled = false,
        };
    }

    public bool Paired { get; private set; }
    public bool Failed { get; private set; }
    public string? FailReason { get; private set; }
    public int Sent { get; private set; }
    public int Received { get; private set; }
    public int OutOfOrder { get; private set; }

    public static uint NowMicros() => (uint)(Stopwatch.GetElapsedTime(Epoch).Ticks / 10);

    public void Connect(int port, byte[] connectRequest)
    {
        if (!_net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0, manualMode: true))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        _lastUpdate = Stopwatch.GetTimestamp();
        _relay = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), connectRequest.AsSpan());
    }

    /// <summary>Reads the socket, runs the library's timers and flushes what was queued.</summary>
    public void Pump()
    {
        _net.PollEvents();
        var now = Stopwatch.GetTimestamp();
        _net.ManualUpdate((float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds);
        _lastUpdate = now;
    }

    public void SendCommand()
    {
        if (_relay == null || !Paired || Failed) return;
        BinaryPrimitives.WriteUInt32LittleEndian(_command, (uint)Sent);
        BinaryPrimitives.WriteUInt32LittleEndian(_command.AsSpan(4), NowMicros());
        _relay.Send(_command, RelayWire.DataChannel, DeliveryMethod.ReliableOrdered);
        Sent++;
    }

    public void Stop() => _net.Stop();

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        var data = reader.GetRemainingBytesSpan();
        if (channel == RelayWire.ControlChannel)
        {
            if (data.Length >= 1 && data[0] == (byte)RelayControl.PeerJoined) Paired = true;
            else if (data.Length >= 1 && data[0] == (byte)RelayControl.PeerLeft) Fail("partner left");
            return;
        }
        if (data.Length != CommandBytes) { Fail("command of " + data.Length + " bytes"); return; }
        var seq = BinaryPrimitives.ReadUInt32LittleEndian(data);
        var sentAt = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
        if (seq != _expectedSeq) OutOfOrder++;
        _expectedSeq = seq + 1;
        Received++;
        _latencyMs.Add((NowMicros() - sentAt) / 1000f);
    }

    private void Fail(string reason)
    {
        if (Failed) return;
        Failed = true;
        FailReason = reason;
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => Fail("disconnected: " + info.Reason);
    public void OnPeerConnected(NetPeer peer) { }
    public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}
