using Pelmor.Platform.Scene;

namespace Pelmor.Tests.Services;

public static class HostPump
{
    /// <summary>Runs frames, letting real time pass for network answers, until the condition holds or the time limit ends.</summary>
    public static bool WaitUntil(this HeadlessHost host, Func<bool> condition, int timeoutMs)
    {
        var end = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < end)
        {
            host.RunFrames(1);
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }
}
