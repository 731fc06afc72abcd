namespace Pelmor.Platform.Net;

/// <summary>
/// A device's line to the in-memory relay: a one-way delay and a chance that a datagram is lost,
/// the same both ways, drawn from its own seed. Reliable messages are never lost, only late: each
/// copy lost costs a resend, as the real library resends when no ack came back. A perfect line
/// (the default) delivers at the receiver's next poll.
/// </summary>
public sealed class LoopbackLine(int oneWayDelayMs = 0, double lossChance = 0, int seed = 1)
{
    // A lossy line loses a message a hundred times in a row practically never; the bound only keeps a
    // loss chance of 1 from looping.
    private const int MaxResends = 100;

    private readonly Random _random = new(seed);

    public static LoopbackLine Perfect() => new();

    public int OneWayDelayMs { get; set; } = oneWayDelayMs;
    public double LossChance { get; set; } = lossChance;
    public bool IsPerfect => OneWayDelayMs == 0 && LossChance == 0;

    /// <summary>The sender waits about a round trip for the ack before it sends a copy again.</summary>
    public int ResendMs => 2 * OneWayDelayMs + 25;

    /// <summary>Whether one datagram is lost on the way.</summary>
    public bool Lost()
    {
        if (LossChance <= 0) return false;
        lock (_random) return _random.NextDouble() < LossChance;
    }

    /// <summary>How long (ms) a reliable message takes over this line one way, resends included.</summary>
    public int ReliableHopMs()
    {
        var t = OneWayDelayMs;
        for (var i = 0; i < MaxResends && Lost(); i++) t += ResendMs;
        return t;
    }
}
