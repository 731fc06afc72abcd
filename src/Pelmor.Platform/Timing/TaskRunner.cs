using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.Timing;

/// <summary>
/// Runs the scene's timed tasks: delayed and repeated actions and coroutines. Tasks run after
/// the frame's Update on game time (so a time scale of 0 holds them), or at the next fixed step.
/// Step tasks (<see cref="DelayOnStep"/>, <see cref="RepeatOnStep"/>) run on the fixed-step
/// clock at the end of a fixed step instead (after its updates, as frame tasks run after Update), so what they change happens at the same step
/// whatever the frame rate. A task owned by a component ends when that component is destroyed.
/// </summary>
public sealed class TaskRunner
{
    // Due times within this of the clock count as reached: sums of frame times are never exact.
    private const double DueSlack = 1e-6;

    private readonly GameTime _time;
    private readonly List<ScheduledTask> _tasks = new();
    private readonly List<ScheduledTask> _added = new();
    private readonly Stack<ScheduledTask> _pool = new();
    private bool _running;

    public TaskRunner(GameTime time) { _time = time; }

    public int Count => _tasks.Count + _added.Count;

    public TaskHandle Delay(Component? owner, float seconds, Action action)
    {
        var t = Rent(owner, TaskKind.Delay);
        t.Action = action;
        t.DueTime = _time.TimeAsDouble + Math.Max(0, seconds);
        return Add(t);
    }

    public TaskHandle Repeat(Component? owner, float delay, float interval, Action action)
    {
        var t = Rent(owner, TaskKind.Repeat);
        t.Action = action;
        t.Interval = interval;
        t.DueTime = _time.TimeAsDouble + Math.Max(0, delay);
        return Add(t);
    }

    /// <summary>
    /// Runs the action at the end of the first fixed step that reaches the fixed-step clock's
    /// reading now plus the delay (a delay of 0 or less: the end of the next fixed step, or of
    /// this one when it is asked for from inside a step's tasks).
    /// </summary>
    public TaskHandle DelayOnStep(Component? owner, float seconds, Action action)
    {
        var t = Rent(owner, TaskKind.StepDelay);
        t.Action = action;
        t.DueTime = StepClockNow + Math.Max(0, seconds);
        return Add(t);
    }

    /// <summary>As <see cref="DelayOnStep"/>, then again every interval of fixed-step time.</summary>
    public TaskHandle RepeatOnStep(Component? owner, float delay, float interval, Action action)
    {
        var t = Rent(owner, TaskKind.StepRepeat);
        t.Action = action;
        t.Interval = interval;
        t.DueTime = StepClockNow + Math.Max(0, delay);
        return Add(t);
    }

    // The simulation's "now": inside a step its end (what the step's updates lead up to); between
    // steps the start of the next one, which is the same instant.
    private double StepClockNow => _time.FixedTimeAsDouble + (_time.InFixedStep ? _time.FixedDeltaTime : 0);

    public TaskHandle NextFixedStep(Component? owner, Action action)
    {
        var t = Rent(owner, TaskKind.NextFixedStep);
        t.Action = action;
        t.WaitsForFixedStep = true;
        return Add(t);
    }

    /// <summary>Starts a coroutine; it runs up to its first yield at once.</summary>
    public TaskHandle Start(Component? owner, IEnumerator<object?> routine)
    {
        var t = Rent(owner, TaskKind.Coroutine);
        t.Routines.Push(routine);
        var handle = Add(t);
        Step(t);
        return handle;
    }

    public void CancelOwnedBy(Component owner)
    {
        foreach (var t in _tasks) if (t.Owner == owner) t.Done = true;
        foreach (var t in _added) if (t.Owner == owner) t.Done = true;
    }

    public void CancelAll()
    {
        foreach (var t in _tasks) t.Done = true;
        foreach (var t in _added) t.Done = true;
    }

    /// <summary>Called once per frame after Update.</summary>
    internal void RunFrame()
    {
        MergeAdded();
        _running = true;
        var now = _time.TimeAsDouble + DueSlack;
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Done) continue;
            if (t.Owner != null && t.Owner.IsDestroyed) { t.Done = true; continue; }
            if (t.WaitsForFixedStep || t.Kind is TaskKind.StepDelay or TaskKind.StepRepeat) continue;
            switch (t.Kind)
            {
                case TaskKind.Delay:
                    if (now >= t.DueTime)
                    {
                        t.Done = true;
                        Invoke(t);
                    }
                    break;
                case TaskKind.Repeat:
                    if (now >= t.DueTime)
                    {
                        // A late frame fires once, not once per missed interval; an interval of 0
                        // or less repeats every frame that game time moves.
                        t.DueTime = t.Interval > 0 ? t.DueTime + t.Interval : _time.TimeAsDouble + 2 * DueSlack;
                        if (t.DueTime <= now) t.DueTime = _time.TimeAsDouble + t.Interval;
                        Invoke(t);
                    }
                    break;
                case TaskKind.Coroutine:
                    if (t.Until != null)
                    {
                        if (!SafeCondition(t)) break;
                        t.Until = null;
                        Step(t);
                    }
                    else if (t.ResumeFrame > 0 ? _time.FrameCount >= t.ResumeFrame
                             : t.UsesRealTime ? _time.RealTime + DueSlack >= t.DueRealTime : now >= t.DueTime)
                        Step(t);
                    break;
            }
        }
        Compact();
        _running = false;
    }

    /// <summary>Called at the start of every fixed step.</summary>
    internal void RunFixedStep()
    {
        MergeAdded();
        _running = true;
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Done || !t.WaitsForFixedStep) continue;
            if (t.Owner != null && t.Owner.IsDestroyed) { t.Done = true; continue; }
            t.WaitsForFixedStep = false;
            if (t.Kind == TaskKind.NextFixedStep)
            {
                t.Done = true;
                Invoke(t);
            }
            else Step(t);
        }
        _running = false;
    }

    /// <summary>Called at the end of every fixed step, after its updates and physics: the step tasks that are due.</summary>
    internal void RunStepEnd()
    {
        MergeAdded();
        _running = true;
        var stepEnd = _time.FixedTimeAsDouble + _time.FixedDeltaTime;
        var now = stepEnd + DueSlack;
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Done || t.Kind is not (TaskKind.StepDelay or TaskKind.StepRepeat)) continue;
            if (t.Owner != null && t.Owner.IsDestroyed) { t.Done = true; continue; }
            if (now < t.DueTime) continue;
            if (t.Kind == TaskKind.StepDelay) t.Done = true;
            else
            {
                // One run per step at most: an interval shorter than a step repeats every step.
                t.DueTime += t.Interval;
                if (t.DueTime <= now) t.DueTime = stepEnd + _time.FixedDeltaTime;
            }
            Invoke(t);
        }
        _running = false;
    }

    private void Invoke(ScheduledTask t)
    {
        try { t.Action!(); }
        catch (Exception e) { Log.Exception("TaskRunner " + (t.Owner?.ToString() ?? "scene"), e); }
    }

    private bool SafeCondition(ScheduledTask t)
    {
        try { return t.Until!(); }
        catch (Exception e)
        {
            Log.Exception("TaskRunner condition", e);
            t.Done = true;
            return false;
        }
    }

    /// <summary>Advances a coroutine to its next yield and interprets what it yielded.</summary>
    private void Step(ScheduledTask t)
    {
        while (!t.Done && t.Routines.Count > 0)
        {
            var routine = t.Routines.Peek();
            t.ResumeFrame = 0;
            bool moved;
            try { moved = routine.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception("TaskRunner coroutine " + (t.Owner?.ToString() ?? "scene"), e);
                t.Done = true;
                return;
            }
            if (t.Done) return; // cancelled from inside
            if (!moved)
            {
                t.Routines.Pop();
                continue;
            }
            switch (routine.Current)
            {
                case null:
                    t.ResumeFrame = _time.FrameCount + 1; // next frame, even while time is frozen
                    return;
                case WaitSeconds w:
                    t.UsesRealTime = false;
                    t.DueTime = _time.TimeAsDouble + w.Seconds;
                    return;
                case WaitRealSeconds r:
                    t.UsesRealTime = true;
                    t.DueRealTime = _time.RealTime + r.Seconds;
                    return;
                case WaitForFixedStep:
                    t.WaitsForFixedStep = true;
                    return;
                case WaitUntil u:
                    t.Until = u.Condition;
                    return;
                case IEnumerator<object?> nested:
                    t.Routines.Push(nested);
                    continue;
                default:
                    t.ResumeFrame = _time.FrameCount + 1;
                    return;
            }
        }
        t.Done = true;
    }

    private ScheduledTask Rent(Component? owner, TaskKind kind)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new ScheduledTask();
        t.Reset();
        t.Owner = owner;
        t.Kind = kind;
        return t;
    }

    private TaskHandle Add(ScheduledTask t)
    {
        if (_running) _added.Add(t); else _tasks.Add(t);
        return new TaskHandle(t);
    }

    private void MergeAdded()
    {
        if (_added.Count == 0) return;
        _tasks.AddRange(_added);
        _added.Clear();
    }

    /// <summary>Returns ended tasks to the pool; tasks that disposing a coroutine starts wait in the added list.</summary>
    private void Compact()
    {
        // Most frames end no task: then there is nothing to move (the scan below would write every
        // task back to its own place).
        var w = 0;
        while (w < _tasks.Count && !_tasks[w].Done) w++;
        if (w == _tasks.Count) return;
        for (var r = w; r < _tasks.Count; r++)
        {
            var t = _tasks[r];
            if (t.Done)
            {
                t.Reset();
                _pool.Push(t);
            }
            else _tasks[w++] = t;
        }
        _tasks.RemoveRange(w, _tasks.Count - w);
    }
}
