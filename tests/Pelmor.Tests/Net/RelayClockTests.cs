using Pelmor.Platform.Net;

namespace Pelmor.Tests.Net;

/// <summary>
/// The relay clock estimate on simulated pongs: each one is worked out the way the transport
/// library does it (the relay's stamp, plus half the round trip, minus our clock on arrival), with
/// the wire and the waits of both processes chosen by the test.
/// </summary>
public sealed class RelayClockTests
{
    private const long RelayAheadMs = 40_000;
    private const long Tick = TimeSpan.TicksPerMillisecond;

    /// <summary>One pong on a simulated clock: its offset (ticks) and round trip (ms).</summary>
    private static (long Offset, int RoundTrip) Pong(int outMs = 1, int relayWaitMs = 0, int backMs = 1, int ourWaitMs = 0)
    {
        const long sentAt = 1_000_000;
        var relayStamp = sentAt + outMs + relayWaitMs + RelayAheadMs;
        var arrivedAt = sentAt + outMs + relayWaitMs + backMs + ourWaitMs;
        var roundTrip = (int)(arrivedAt - sentAt);
        return (relayStamp * Tick + roundTrip * Tick / 2 - arrivedAt * Tick, roundTrip);
    }

    private static void Add(RelayClock clock, (long Offset, int RoundTrip) pong) => clock.Add(pong.Offset, pong.RoundTrip);

    private static long ErrorMs(RelayClock clock) => clock.OffsetTicks / Tick - RelayAheadMs;

    [Theory]
    [InlineData(0, 1046)] // the pong waited in our starved process: -523 ms on its own
    [InlineData(1046, 0)] // the relay answered late: +523 ms on its own
    [InlineData(300, 700)]
    public void APongThatWaitedDoesNotMoveTheEstimate(int relayWaitMs, int ourWaitMs)
    {
        var clock = new RelayClock();
        for (var i = 0; i < 3; i++) Add(clock, Pong());
        Assert.Equal(0, ErrorMs(clock));

        var late = Pong(relayWaitMs: relayWaitMs, ourWaitMs: ourWaitMs);
        // The sample alone is as far off as the last-pong estimate would be.
        Assert.InRange(Math.Abs(late.Offset / Tick - RelayAheadMs), 150, 600);
        Add(clock, late);
        Assert.Equal(0, ErrorMs(clock));
        Assert.Equal(2, clock.RoundTripMs);
    }

    [Fact]
    public void AStarvedStretchLongerThanTheWindowIsReadFromItsQuickestPong()
    {
        var clock = new RelayClock();
        Add(clock, Pong());
        for (var i = 0; i < RelayClock.Window; i++) Add(clock, Pong(ourWaitMs: 400 + 100 * i));
        // The quick pong has left the window; the least delayed of the slow ones is off by half its wait.
        Assert.Equal(-200, ErrorMs(clock));
        // The next quick pong puts the estimate right again.
        Add(clock, Pong(outMs: 3, backMs: 3));
        Assert.Equal(0, ErrorMs(clock));
    }

    [Fact]
    public void ANewRelayLinkStartsWithoutAnEstimate()
    {
        var clock = new RelayClock();
        Assert.False(clock.HasEstimate);
        Add(clock, Pong());
        Assert.True(clock.HasEstimate);
        clock.Clear();
        Assert.False(clock.HasEstimate);
        // A slow first pong of the new link is taken, not outvoted by the old link's quick ones.
        Add(clock, Pong(ourWaitMs: 600));
        Assert.Equal(-300, ErrorMs(clock));
    }
}
