using System.Net;

namespace Pelmor.Server.Relay;

/// <summary>
/// Tells a client's resent connect request from a new one. A client that hears nothing back
/// sends the same request again every half second for a few seconds, so a refusal that is slow
/// to arrive (a loaded relay or client) meets that request more than once: it is still one
/// refused attempt, and counted once. Touched only on its shard's thread.
/// </summary>
internal sealed class ResentRequests
{
    /// <summary>How long a client goes on resending: the transport library's 10 attempts, 500 ms apart.</summary>
    public const long WindowMs = 5_000;

    // A flood from many addresses must not grow this for ever; past the limit expired entries go,
    // and if none has expired everything does (a resend then counts again, which only over-counts).
    private const int MaxRemembered = 4096;

    private readonly Dictionary<(IPEndPoint From, string Request), long> _firstSeen = new();

    /// <summary>Whether the same request came from the same address less than <see cref="WindowMs"/> ago; remembers it if not.</summary>
    public bool IsResend(IPEndPoint from, ReadOnlySpan<byte> request, long nowMs)
    {
        var key = (from, Convert.ToBase64String(request));
        if (_firstSeen.TryGetValue(key, out var first) && nowMs - first < WindowMs) return true;
        if (_firstSeen.Count >= MaxRemembered)
        {
            foreach (var (k, at) in _firstSeen)
                if (nowMs - at >= WindowMs) _firstSeen.Remove(k);
            if (_firstSeen.Count >= MaxRemembered) _firstSeen.Clear();
        }
        _firstSeen[key] = nowMs;
        return false;
    }
}
