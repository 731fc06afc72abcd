/*
 * Feeds one ResentRequests instance a series of requests with made-up times, so no test waits on a
 * real clock. The calls build on each other: each answer depends on the requests fed in before it.
 */
using System.Net;
using Pelmor.Server.Relay;

namespace Pelmor.Tests.Server;

public sealed class ResentRequestsTests
{
    private static readonly IPEndPoint Client = new(IPAddress.Loopback, 40_001);

    [Fact]
    public void TheSameRequestFromTheSameAddressIsOneAttemptUntilTheClientWouldHaveGivenUp()
    {
        var seen = new ResentRequests();
        byte[] request = [1, 2, 3];
        Assert.False(seen.IsResend(Client, request, nowMs: 1_000));
        Assert.True(seen.IsResend(Client, request, nowMs: 1_500));
        // The last millisecond of the window. It counts from the first request at 1,000 and the
        // resend at 1,500 does not extend it, since 1,000 + WindowMs is a new attempt below.
        Assert.True(seen.IsResend(Client, request, nowMs: 1_000 + ResentRequests.WindowMs - 1));
        // Another address, another request, or the same one once the client has given up: a new attempt.
        Assert.False(seen.IsResend(new IPEndPoint(IPAddress.Loopback, 40_002), request, nowMs: 1_600));
        Assert.False(seen.IsResend(Client, [1, 2, 4], nowMs: 1_700));
        Assert.False(seen.IsResend(Client, request, nowMs: 1_000 + ResentRequests.WindowMs));
    }
}
