using System.Diagnostics;
using LiteNetLib;

namespace Pelmor.Server.Relay;

/// <summary>
/// A LiteNetLib manager in manual mode, driven by one thread through <see cref="Turn"/>: once an
/// update period it reads everything that waited on the socket, then updates the peers (which
/// sends what was queued), then sleeps until the next period. The library's own mode would add a
/// receive thread and a logic thread that wake for every datagram and every update, hand each
/// datagram to the caller's thread through a queue and contend for the library's locks; here a
/// manager costs one thread that wakes once a period, however many datagrams arrive. A datagram
/// waits no longer than in the library's mode: there it is read at once, but what it causes is
/// sent only at the next update.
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
    /// <paramref name="between"/>, updates the peers, then sleeps out the rest of the update period.
    /// </summary>
    public void Turn(Action? between = null)
    {
        var start = Stopwatch.GetTimestamp();
        PollEvents();
        between?.Invoke();
        var now = Stopwatch.GetTimestamp();
        ManualUpdate((float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds);
        _lastUpdate = now;
        var rest = UpdateTime - (int)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (rest > 0) Thread.Sleep(rest);
    }
}
