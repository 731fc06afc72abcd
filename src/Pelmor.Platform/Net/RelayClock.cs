namespace Pelmor.Platform.Net;

/// <summary>
/// The offset from this device's clock to the relay's, kept from the quickest of the recent ping
/// round trips. Each pong carries the relay's clock, read as if it was stamped half-way through
/// the round trip, so a sample can be off by as much as half of its round trip beyond the true
/// one. A pong that waited while either process was starved comes with a long round trip and an
/// offset skewed by hundreds of milliseconds. A plain last-sample estimate jumps with it; the
/// sample with the shortest round trip among the last few is the one least touched by any wait,
/// and that is the one kept.
/// </summary>
internal sealed class RelayClock
{
    /// <summary>Samples the quickest is chosen from: at one pong a second, a starved stretch shorter than this is outlasted.</summary>
    public const int Window = 8;

    private readonly long[] _offsets = new long[Window];
    private readonly int[] _roundTrips = new int[Window];
    private int _count;
    private int _next;

    public bool HasEstimate => _count > 0;

    /// <summary>Relay clock minus this device's, in ticks (the unit of <see cref="DateTime.Ticks"/>).</summary>
    public long OffsetTicks { get; private set; }

    /// <summary>The round trip of the sample the estimate comes from, in ms.</summary>
    public int RoundTripMs { get; private set; }

    /// <summary>Adds one pong's offset and its round trip; the oldest sample falls out of the window.</summary>
    public void Add(long offsetTicks, int roundTripMs)
    {
        _offsets[_next] = offsetTicks;
        _roundTrips[_next] = Math.Max(0, roundTripMs);
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;

        // Among equally quick samples the newest wins, so a clock that drifts is followed.
        var best = -1;
        for (var age = 0; age < _count; age++)
        {
            var i = (_next - 1 - age + Window) % Window;
            if (best < 0 || _roundTrips[i] < _roundTrips[best]) best = i;
        }
        OffsetTicks = _offsets[best];
        RoundTripMs = _roundTrips[best];
    }

    /// <summary>Forgets every sample: a new relay link has a clock of its own.</summary>
    public void Clear()
    {
        _count = 0;
        _next = 0;
        OffsetTicks = 0;
        RoundTripMs = 0;
    }
}
