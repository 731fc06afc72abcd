namespace Pelmor.Platform.Timing;

/// <summary>Cancels a timed task. A default handle is inert.</summary>
public readonly struct TaskHandle
{
    private readonly ScheduledTask? _task;
    private readonly int _generation;

    internal TaskHandle(ScheduledTask task)
    {
        _task = task;
        _generation = task.Generation;
    }

    /// <summary>True until the task finishes or is cancelled.</summary>
    public bool IsRunning => _task != null && _task.Generation == _generation && !_task.Done;

    public void Cancel()
    {
        if (IsRunning) _task!.Done = true;
    }
}

/// <summary>Yield this from a coroutine to wait game seconds.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this from a coroutine to wait real seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield <see cref="Instance"/> from a coroutine to resume at the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
    private WaitForFixedStep() { }
}

/// <summary>Yield this to resume once the condition holds (checked every frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
