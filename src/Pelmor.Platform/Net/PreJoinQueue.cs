using Pelmor.Platform.Logging;

namespace Pelmor.Platform.Net;

/// <summary>
/// Data the relay forwarded before it told us that the rival joined. The join travels on the
/// relay's control channel and the rival's commands on the data channel, so on a lossy line the
/// rival's first command (its team record) can overtake the join; it is held here and handed
/// out right after the connect event. Only the rival can fill it, and only up to a bound.
/// </summary>
public sealed class PreJoinQueue<T>(Action<T> discard)
{
    /// <summary>More than the team exchange and a second of play ever send before a join arrives.</summary>
    public const int Capacity = 256;

    private readonly Queue<T> _held = new();
    private bool _overflowLogged;

    public int Count => _held.Count;

    /// <summary>Keeps the data until the join; past the bound it is discarded with one warning.</summary>
    public void Hold(T data)
    {
        if (_held.Count >= Capacity)
        {
            if (!_overflowLogged) Log.Warning("PreJoinQueue:: too much data before the rival joined, dropping the rest");
            _overflowLogged = true;
            discard(data);
            return;
        }
        _held.Enqueue(data);
    }

    /// <summary>Hands everything held to <paramref name="deliver"/>, in the order it came.</summary>
    public void Release(Action<T> deliver)
    {
        while (_held.Count > 0) deliver(_held.Dequeue());
        _overflowLogged = false;
    }

    /// <summary>The link is gone: what was held is dropped.</summary>
    public void Clear()
    {
        while (_held.Count > 0) discard(_held.Dequeue());
        _overflowLogged = false;
    }
}
