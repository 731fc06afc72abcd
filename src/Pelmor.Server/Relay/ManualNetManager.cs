using System.Diagnostics;
using System.Net.Sockets;
using LiteNetLib;

namespace Pelmor.Server.Relay;

/// <summary>
/// A LiteNetLib manager in manual mode, driven by one thread through <see cref="Turn"/>: it reads
/// what waits on the socket, sends once an update period, and in between waits on the socket
/// itself. The library's own mode would add a receive thread and a logic thread that wake for
/// every datagram and every update and hand each datagram to the caller's thread through a
/// queue; here a manager costs one thread, a datagram is handled as soon as it arrives, and an
/// idle manager wakes only to update.
/// </summary>
public sealed class ManualNetManager : NetManager
{
    /// <summary>Datagrams read per turn at most, so that updates keep their pace under a flood.</summary>
    public const int DatagramsPerTurn = 4096;

    private long _lastUpdate = Stopwatch.GetTimestamp();

    public ManualNetManager(INetEventListener listener) : base(listener)
    {
        MaxPacketPerManualReceive = DatagramsPerTurn;
    }

    /// <summary>
    /// Handles the waiting datagrams (their events are raised on this thread), runs
    /// <paramref name="between"/>, updates the peers when an update period has passed, then
    /// waits until a datagram arrives or the next update is due.
    /// </summary>
    public void Turn(Action? between = null)
    {
        PollEvents();
        between?.Invoke();
        var sinceUpdate = Stopwatch.GetElapsedTime(_lastUpdate);
        if (sinceUpdate.TotalMilliseconds >= UpdateTime)
        {
            _lastUpdate = Stopwatch.GetTimestamp();
            ManualUpdate((float)sinceUpdate.TotalMilliseconds);
            sinceUpdate = TimeSpan.Zero;
        }
        var waitMicroseconds = UpdateTime * 1000 - (int)sinceUpdate.TotalMicroseconds;
        if (waitMicroseconds > 0 && _udpSocketv4 is { Available: 0 } socket) socket.Poll(waitMicroseconds, SelectMode.SelectRead);
    }
}
