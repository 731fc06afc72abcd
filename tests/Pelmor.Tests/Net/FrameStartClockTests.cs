using System.Diagnostics;
using Pelmor.Platform.Net;

namespace Pelmor.Tests.Net;

/// <summary>
/// The transport reads the network clock as of the start of the caller's frame: the match clock
/// counts from there, so a stamp or a sync taken late in a long frame must not be ahead by the
/// frame's length.
/// </summary>
public sealed class FrameStartClockTests
{
    [Fact]
    public void EveryReadingInAFrameGivesTheClockAtTheFramesStart()
    {
        var transport = new LiteNetTransport();
        var frameStart = Stopwatch.GetTimestamp();
        transport.FrameStart = () => frameStart;
        var early = transport.GetNetworkTimestamp();
        Thread.Sleep(60); // the rest of a long frame
        var late = transport.GetNetworkTimestamp();
        Assert.InRange(late - early, -1, 1);

        // The next frame reads the clock where that one began.
        frameStart = Stopwatch.GetTimestamp();
        Assert.True(transport.GetNetworkTimestamp() - early >= 55);
    }

    [Theory]
    [InlineData(false)] // no frame clock: a tool's transport
    [InlineData(true)]  // before the first frame
    public void WithoutAFrameTheClockReadsNow(bool beforeTheFirstFrame)
    {
        var transport = new LiteNetTransport();
        if (beforeTheFirstFrame) transport.FrameStart = () => 0;
        var first = transport.GetNetworkTimestamp();
        Thread.Sleep(60);
        Assert.True(transport.GetNetworkTimestamp() - first >= 55);
    }
}
