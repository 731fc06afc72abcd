/*
 * Sends a thousand multi-line errors through the bridge from LiteNetLib's log to the server's, and
 * checks that only the permitted number come out, cut to their first line, with one closing line
 * that counts the rest.
 */
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Pelmor.Server.Diagnostics;

namespace Pelmor.Tests.Server;

public class LiteNetLogBridgeTests
{
    [Fact]
    public void TheLibrarysLinesArePassedOnUpToTheLimitFirstLineOnlyAndTheRestCounted()
    {
        using var log = new CapturedLog();
        // The period of an hour cannot end during the test, so the count is written by Dispose: 3
        // lines passed on plus 1 summary make 4, and 1000 - 3 = 997 are left out.
        var bridge = new LiteNetLogBridge(log.CreateLogger("relay"), linesPerPeriod: 3, TimeSpan.FromHours(1));
        for (var i = 0; i < 1000; i++)
            bridge.WriteNet(NetLogLevel.Error, "[NM] SocketReceiveThread error: {0}", new InvalidOperationException("packet " + i).ToStringWithTrace());
        bridge.Dispose();

        var lines = log.Lines.ToList();
        Assert.Equal(4, lines.Count);
        Assert.All(lines.Take(3), l => Assert.DoesNotContain("   at ", l));
        Assert.Contains("packet 0", lines[0]);
        Assert.Contains("997 more lines", lines[3]);
        Assert.Equal(997, bridge.LeftOutTotal);
    }
}

internal static class ExceptionText
{
    /// <summary>What the library prints for an exception it caught: the message and a stack trace.</summary>
    public static string ToStringWithTrace(this Exception e) => e.GetType().FullName + ": " + e.Message + "\n   at LiteNetLib.NetPeer.ProcessChanneled(NetPacket packet)";
}
