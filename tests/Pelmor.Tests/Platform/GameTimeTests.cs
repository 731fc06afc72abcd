/*
 * Drives the game clock with frames of chosen length and checks how many fixed steps, how much
 * game time and how much real time come out. Most tests go through a SceneHarness, whose scene
 * owns the clock and runs the components, tasks and tweens that depend on it; the long-run test
 * uses a bare GameTime. Time left over from one frame counts towards the next frame's steps, so
 * the order of frame lengths matters. xUnit builds a new instance for each test case, so each
 * starts with a clock at zero.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Platform.Tweening;

namespace Pelmor.Tests.Platform;

public class GameTimeTests
{
    private readonly SceneHarness _h = new();

    private int[] StepsPerFrame(params float[] frames)
    {
        var steps = new int[frames.Length];
        for (var i = 0; i < frames.Length; i++)
        {
            // The counter runs on across frames, so only the difference gives this frame's steps.
            var before = _h.Scene.Time.FixedStepCount;
            _h.Frame(frames[i]);
            steps[i] = (int)(_h.Scene.Time.FixedStepCount - before);
        }
        return steps;
    }

    /// <summary>
    /// In the first row 0.013 s holds no 0.02 s step; 0.031 more makes 0.044, two steps with 0.004
    /// left; 0.05 more makes 0.054, two steps again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.013f, 0.031f, 0.05f }, new[] { 0, 2, 2 })]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.019f, 0.001f, 0.039f }, new[] { 0, 1, 1 })]
    // A stall: five steps at most, and the backlog is dropped, not carried into the next frames.
    [InlineData(new[] { 0.2f, 0.01f, 0.01f }, new[] { 5, 0, 1 })]
    [InlineData(new[] { 5f, 0.02f }, new[] { 5, 1 })]
    public void FixedStepsAccumulateOverUnevenFrames(float[] frames, int[] expected) =>
        Assert.Equal(expected, StepsPerFrame(frames));

    [Fact]
    public void StallIsCappedForTheGameButCountedInRealTime()
    {
        _h.Frame(10f);
        var time = _h.Scene.Time;
        Assert.Equal(GameTime.MaxFrameTime, time.UnscaledDeltaTime);
        Assert.Equal(GameTime.MaxFrameTime, time.Time, 5);
        Assert.Equal(10.0, time.RealTime, 5);
    }

    [Fact]
    public void OneSecondOfSixtiethFramesHoldsFiftySteps()
    {
        _h.Frames(60);
        Assert.Equal(50, _h.Scene.Time.FixedStepCount);
        Assert.Equal(1.0, _h.Scene.Time.RealTime, 5);
        Assert.Equal(1f, _h.Scene.Time.Time, 4);
    }

    [Fact]
    public void DeltaTimeReadsTheStepInsideFixedUpdate()
    {
        var seen = new List<float>();
        var r = _h.Node().AddComponent(new Recorder(new List<string>(), "R"));
        r.OnFixedUpdateDo = () => seen.Add(_h.Scene.Time.DeltaTime);
        // The minus sign tells readings taken in Update from those taken in FixedUpdate.
        r.OnUpdateDo = () => seen.Add(-_h.Scene.Time.DeltaTime);
        _h.Frame(0.05f);
        _h.Frame(0.05f);
        // The first frame runs two steps and keeps 0.01 s; the second then has 0.06 s, enough for
        // three. Steps come before Update, which reads the whole frame's length.
        Assert.Equal([0.02f, 0.02f, -0.05f, 0.02f, 0.02f, 0.02f, -0.05f], seen);
    }

    [Fact]
    public void ZeroTimeScaleFreezesGameTimeButNotRealTime()
    {
        var fired = 0;
        var resumedOnRealTime = false;
        var node = _h.Node();
        node.AddComponent(new Recorder(new List<string>(), "R"));
        var owner = node.GetComponent<Recorder>()!;
        owner.Invoke(() => fired++, 0.1f);
        owner.StartCoroutine(WaitReal());
        var scaled = _h.Node("Scaled");
        var unscaled = _h.Node("Unscaled");
        _h.Scene.Tweens.Move(scaled, new Vector2(100, 0), 1f).SetEase(Ease.Linear);
        _h.Scene.Tweens.Move(unscaled, new Vector2(100, 0), 1f).SetEase(Ease.Linear).SetUnscaled();
        // Set before the first frame, so the task, the coroutine and both tweens are already
        // waiting when game time stops.
        _h.Scene.Time.TimeScale = 0;

        _h.Seconds(0.5f);

        var time = _h.Scene.Time;
        Assert.Equal(0f, time.Time);
        Assert.Equal(0, time.FixedStepCount);
        Assert.Equal(0, owner.FixedUpdates);
        Assert.Equal(0, fired);
        Assert.Equal(Vector2.Zero, scaled.LocalPosition);
        // Half of a one-second linear move over 100 units.
        Assert.Equal(50f, unscaled.LocalPosition.X, 1);
        Assert.Equal(0.5, time.RealTime, 3);
        Assert.True(resumedOnRealTime);
        Assert.Equal(30, owner.Updates); // frames go on

        time.TimeScale = 1;
        // The 0.1 s task was held back, not lost: 0.2 s of running game time is enough to fire it.
        _h.Seconds(0.2f);
        Assert.Equal(1, fired);
        Assert.True(scaled.LocalPosition.X > 0);

        IEnumerator<object?> WaitReal()
        {
            yield return new WaitRealSeconds(0.25f);
            resumedOnRealTime = true;
        }
    }

    [Fact]
    public void DoubleTimeScaleTakesTwiceTheSteps()
    {
        _h.Scene.Time.TimeScale = 2;
        _h.Frames(60);
        // Sixty frames give two seconds of game time, and 2 / 0.02 = 100 steps.
        Assert.Equal(100, _h.Scene.Time.FixedStepCount);
        Assert.Equal(2f, _h.Scene.Time.Time, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NegativeOrMissingTimeScaleFreezes(float scale)
    {
        // Assigning these values doesn't throw; the clock treats them as a stop.
        _h.Scene.Time.TimeScale = scale;
        _h.Frames(10);
        Assert.Equal(0f, _h.Scene.Time.Time);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void FixedStepMustBePositive(float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _h.Scene.Time.FixedDeltaTime = step);

    [Fact]
    public void ClockStaysExactOverHoursOfPlay()
    {
        // Three hours of sixtieth frames: a float clock is off by whole frames by then.
        const int frames = 3 * 3600 * 60;
        var time = new GameTime();
        long steps = 0;
        // BeginFrame returns the steps due in that frame. The sum must be exactly 540,000, so not
        // one step may be lost or gained over 648,000 frames.
        for (var i = 0; i < frames; i++) steps += time.BeginFrame(HeadlessHost.FrameTime);
        Assert.Equal(3 * 3600.0, time.TimeAsDouble, 0.01);
        Assert.Equal(3 * 3600 * 50, steps);
    }
}
