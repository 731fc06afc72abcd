using Pelmor.Platform.Scene;

namespace Pelmor.Platform.Timing;

internal enum TaskKind { Delay, Repeat, Coroutine, NextFixedStep, StepDelay, StepRepeat }

/// <summary>One pooled timed task; <see cref="Generation"/> tells a stale handle from a reused task.</summary>
internal sealed class ScheduledTask
{
    public int Generation;
    public bool Done;
    public TaskKind Kind;
    public Component? Owner;
    public Action? Action;
    public double DueTime;         // game time
    public double DueRealTime;     // real time, for WaitRealSeconds
    public bool UsesRealTime;
    public long ResumeFrame;
    public float Interval;
    public bool WaitsForFixedStep;
    public Func<bool>? Until;
    public readonly Stack<IEnumerator<object?>> Routines = new();

    public void Reset()
    {
        Generation++;
        // An ended coroutine still inside a wait runs its finally blocks now.
        while (Routines.Count > 0)
        {
            var routine = Routines.Pop();
            try { routine.Dispose(); }
            catch (Exception e) { Logging.Log.Exception("TaskRunner coroutine dispose", e); }
        }
        Done = false;
        Owner = null;
        Action = null;
        Until = null;
        UsesRealTime = false;
        ResumeFrame = 0;
        WaitsForFixedStep = false;
    }
}
