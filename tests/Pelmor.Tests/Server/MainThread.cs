using System.Collections.Concurrent;

namespace Pelmor.Tests.Server;

/// <summary>
/// A main-thread queue for client tests: clients post their callbacks here, and the test runs
/// them while it waits, so a callback that ran inline (blocking the caller) would show.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    public void RunPending()
    {
        while (_queue.TryDequeue(out var a)) a();
    }

    /// <summary>Runs posted work until the condition holds; false after the time limit.</summary>
    public bool RunUntil(Func<bool> condition, int timeoutMs = 10_000)
    {
        var end = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < end)
        {
            RunPending();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        RunPending();
        return condition();
    }
}
