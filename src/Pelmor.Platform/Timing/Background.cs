using Pelmor.Platform.Logging;

namespace Pelmor.Platform.Timing;

/// <summary>
/// Work off the frame that nobody awaits. A bare <c>Task.Run</c> would drop its exception with the
/// task; here it is logged as an error with its stack, where the tests and the crash log see it.
/// </summary>
public static class Background
{
    public static void Run(string where, Action work) => Observe(where, Task.Run(work));

    public static void Run(string where, Func<Task> work) => Observe(where, Task.Run(work));

    private static void Observe(string where, Task task) =>
        _ = task.ContinueWith(t => Log.Exception(where, t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
