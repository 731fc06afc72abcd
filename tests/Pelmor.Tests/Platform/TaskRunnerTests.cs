/*
 * Checks delayed calls, repeating calls, coroutines and fixed-step calls against exact frame
 * numbers. The harness advances simulated time by 1/60 s a frame, so a delay converts directly:
 * 0.5 s falls due in frame 30. Tasks belong to the owner component and end when they finish, when
 * they are cancelled by handle or CancelInvokes, or when the owner or its node is destroyed.
 * Finished tasks are pooled and reused, so a handle must stop counting once its own task is over.
 */
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Platform;

public class TaskRunnerTests
{
    private readonly SceneHarness _h = new();
    private readonly Recorder _owner;
    private readonly List<long> _frames = new();

    public TaskRunnerTests()
    {
        _owner = _h.Node("Owner").AddComponent(new Recorder(new List<string>(), "Owner"));
    }

    private void Mark() => _frames.Add(_h.FrameCount);

    [Fact]
    public void InvokeFiresOnceInTheFrameItFallsDue()
    {
        var handle = _owner.Invoke(Mark, 0.5f);
        // 29 frames are about 0.483 s, just short of the delay. The 60 frames that follow would
        // reveal a second firing.
        _h.Frames(29);
        Assert.Empty(_frames);
        Assert.True(handle.IsRunning);
        _h.Frames(60);
        Assert.Equal([30L], _frames);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void InvokeRepeatingKeepsItsPeriod()
    {
        // The first call comes after 6 frames and the others 15 frames apart. The fifth would fall
        // in frame 66, after the run has ended.
        _owner.InvokeRepeating(Mark, 0.1f, 0.25f);
        _h.Frames(60);
        // 0.1 s, 0.35 s, 0.6 s, 0.85 s at 60 frames a second
        Assert.Equal([6L, 21L, 36L, 51L], _frames);
    }

    [Fact]
    public void RepeatingTaskThatThrowsIsLoggedAndKeepsRepeating()
    {
        using var expected = LoggedErrors.Expect("repeat fault c41e");
        using var log = new LogCapture();
        var calls = 0;
        // The count goes up before the throw, so a call that fails is still counted. If the
        // exception ended the task, the count would stop at 1.
        _owner.InvokeRepeating(() => { calls++; throw new InvalidOperationException("repeat fault c41e"); }, 0, 0.1f);
        _h.Seconds(0.5f);
        Assert.Equal(6, calls); // at 0, 0.1 … 0.5 s
        Assert.True(log.Contains("repeat fault c41e"));
    }

    [Fact]
    public void CoroutineWaitsOnFramesSecondsFixedStepsAndNestedRoutines()
    {
        var steps = new List<string>();
        _h.Frames(); // frame 1

        _owner.StartCoroutine(Routine());
        // The routine runs up to its first yield inside StartCoroutine, before another frame
        // passes.
        Assert.Equal(["begin@1"], steps);
        _h.Frames(40);

        // The null wait costs one frame (1 to 2) and 0.1 s costs six (2 to 8). The fixed step
        // comes in frame 9. The nested routine starts at once in that frame, resumes in 10 and
        // ends six frames later in 16, and the outer routine goes on in that same frame.
        Assert.Equal(["begin@1", "null@2", "seconds@8", "fixed@9", "nested@10", "nested-end@16", "end@16"], steps);

        IEnumerator<object?> Routine()
        {
            steps.Add("begin@" + _h.FrameCount);
            yield return null;
            steps.Add("null@" + _h.FrameCount);
            yield return new WaitSeconds(0.1f);
            steps.Add("seconds@" + _h.FrameCount);
            yield return WaitForFixedStep.Instance;
            // A failed assert here throws inside the coroutine, which is logged and ends the
            // routine. The test then fails on the list of steps, which lacks "fixed" and all after
            // it.
            Assert.True(_h.Scene.Time.InFixedStep);
            steps.Add("fixed@" + _h.FrameCount);
            yield return Nested();
            steps.Add("end@" + _h.FrameCount);
        }

        IEnumerator<object?> Nested()
        {
            yield return null;
            steps.Add("nested@" + _h.FrameCount);
            yield return new WaitSeconds(0.1f);
            steps.Add("nested-end@" + _h.FrameCount);
        }
    }

    [Fact]
    public void NextFixedStepRunsInsideTheStep()
    {
        var inStep = false;
        _h.Frames(); // 1/60 s: no step yet in this frame
        _owner.InvokeNextFixedStep(() => inStep = _h.Scene.Time.InFixedStep);
        _h.Frames();
        Assert.True(inStep);
    }

    public enum CancelBy { Handle, CancelInvokes, OwnerDestroyed, OwnerNodeDestroyed }

    [Theory]
    [InlineData(CancelBy.Handle)]
    [InlineData(CancelBy.CancelInvokes)]
    [InlineData(CancelBy.OwnerDestroyed)]
    [InlineData(CancelBy.OwnerNodeDestroyed)]
    public void TasksEndWhenCancelled(CancelBy how)
    {
        var invoked = 0;
        var repeated = 0;
        var resumed = false;
        var disposed = false;
        var a = _owner.Invoke(() => invoked++, 0.2f);
        var b = _owner.InvokeRepeating(() => repeated++, 0, 0.05f);
        var c = _owner.StartCoroutine(Routine());
        // Three frames are 0.05 s: the repeating call has begun, while the 0.2 s call and the 0.3
        // s wait are still pending.
        _h.Frames(3);
        var repeatedBefore = repeated;

        switch (how)
        {
            case CancelBy.Handle: a.Cancel(); b.Cancel(); c.Cancel(); break;
            case CancelBy.CancelInvokes: _owner.CancelInvokes(); break;
            case CancelBy.OwnerDestroyed: _owner.DestroySelf(); break;
            case CancelBy.OwnerNodeDestroyed: _owner.Node.Destroy(); break;
        }
        // One second outlasts each pending delay, so a task that survived the cancelling would
        // show itself.
        _h.Seconds(1);

        Assert.Equal(0, invoked);
        Assert.Equal(repeatedBefore, repeated);
        Assert.False(resumed);
        Assert.True(disposed); // the coroutine's finally ran
        Assert.False(a.IsRunning || b.IsRunning || c.IsRunning);

        IEnumerator<object?> Routine()
        {
            // Disposing an iterator runs its finally block only if it is suspended inside the try.
            // StartCoroutine has already brought it to the yield, so that holds here.
            try
            {
                yield return new WaitSeconds(0.3f);
                resumed = true;
            }
            finally { disposed = true; }
        }
    }

    [Fact]
    public void StaleHandleOfAPooledTaskDoesNotCancelTheNewTask()
    {
        var first = _owner.Invoke(() => { }, 0);
        _h.Frames(2); // fired, and its task went back to the pool
        var fired = false;
        var second = _owner.Invoke(() => fired = true, 0.1f);

        // The second task may reuse the pooled object that the first handle points to. Cancelling
        // through the old handle must leave it running.
        first.Cancel();
        _h.Seconds(0.2f);

        Assert.False(first.IsRunning);
        Assert.True(fired);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void DefaultHandleIsInert()
    {
        var handle = default(TaskHandle);
        handle.Cancel();
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void TaskStartedByATaskRunsOnItsOwnSchedule()
    {
        // The inner call has no delay but still waits for the next frame: 0.05 s is frame 3, so
        // the second mark falls in frame 4. A task that keeps restarting itself therefore cannot
        // hold up a frame.
        _owner.Invoke(() => { Mark(); _owner.Invoke(Mark, 0); }, 0.05f);
        _h.Frames(10);
        Assert.Equal([3L, 4L], _frames);
    }

    [Fact]
    public void CoroutineThatThrowsIsLoggedAndEnds()
    {
        using var expected = LoggedErrors.Expect("coroutine fault 9b2d");
        using var log = new LogCapture();
        var handle = _owner.StartCoroutine(Faulty());
        _h.Frames(3);
        Assert.False(handle.IsRunning);
        Assert.True(log.Contains("coroutine fault 9b2d"));

        static IEnumerator<object?> Faulty()
        {
            // Yielding first moves the throw out of StartCoroutine and into a later frame's
            // update.
            yield return null;
            throw new InvalidOperationException("coroutine fault 9b2d");
        }
    }
}
