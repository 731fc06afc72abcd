/*
 * Starts tweens through the scene's tween manager, steps simulated frames of 1/60 s and checks
 * values, callbacks and the number of tweens left. A tween is set up by chained calls such as
 * SetEase, SetDelay and SetLoops right after it is created, before the next frame moves it. It
 * ends by finishing, by Kill, by KillById or with its node, and the tests pin down which of these
 * endings call OnComplete.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Platform;

public class TweenTests
{
    private readonly SceneHarness _h = new();

    /// <summary>
    /// The cases come from the enum itself, so a newly added Ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndLandsOnTheEndValue(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        var node = _h.Node();
        node.LocalPosition = new Vector2(10, 10);
        // 0.37 s is about 22.2 frames, so the last frame runs past the end. The exact comparison
        // below holds only if the tween then sets the end value itself and does not extrapolate.
        _h.Scene.Tweens.Move(node, new Vector2(333.3f, -71.7f), 0.37f).SetEase(ease);
        _h.Seconds(0.5f);
        Assert.Equal(new Vector2(333.3f, -71.7f), node.LocalPosition);
    }

    [Fact]
    public void FadeScaleColourAndFloatReachTheirEnds()
    {
        var node = _h.Node();
        var colour = Color.White;
        var value = 3f;
        var t = _h.Scene.Tweens;
        t.Fade(node, 0.25f, 0.2f);
        t.Scale(node, new Vector2(2, 3), 0.2f);
        t.Rotate(node, 90, 0.2f);
        t.To(() => colour, c => colour = c, Color.Red, 0.2f);
        t.To(() => value, v => value = v, -4f, 0.2f);
        _h.Seconds(0.3f);
        Assert.Equal(0.25f, node.Alpha);
        Assert.Equal(new Vector2(2, 3), node.LocalScale);
        Assert.Equal(90f, node.Rotation);
        Assert.Equal(Color.Red, colour);
        Assert.Equal(-4f, value);
        // Finished tweens must also leave the manager, or the list would grow during play.
        Assert.Equal(0, t.Count);
    }

    [Fact]
    public void LinearTweenIsHalfWayAtHalfTime()
    {
        var node = _h.Node();
        _h.Scene.Tweens.Move(node, new Vector2(120, 0), 1f).SetEase(Ease.Linear);
        // 30 frames are 0.5 s of the 1 s tween, so a linear move covers 60 of 120.
        _h.Frames(30);
        Assert.Equal(60f, node.LocalPosition.X, 2);
    }

    [Fact]
    public void DelayHoldsTheTweenAndItStartsFromTheValueAtThatTime()
    {
        var node = _h.Node();
        // The delay takes 30 frames and the move another 30. The start value is read when the
        // delay ends, so after 45 frames the node is halfway from 50 to 100, at 75. A start value
        // taken at creation would give 50.
        _h.Scene.Tweens.Move(node, new Vector2(100, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        _h.Frames(15);
        Assert.Equal(Vector2.Zero, node.LocalPosition);
        node.LocalPosition = new Vector2(50, 0); // moved by someone else during the delay
        _h.Frames(15);
        _h.Frames(15);
        Assert.Equal(75f, node.LocalPosition.X, 1);
        _h.Frames(15);
        Assert.Equal(100f, node.LocalPosition.X);
    }

    [Fact]
    public void RestartLoopsPlayTheirCountAndCompleteOnce()
    {
        var node = _h.Node();
        var completed = 0;
        var xs = new List<float>();
        _h.Scene.Tweens.Move(node, new Vector2(100, 0), 0.2f).SetEase(Ease.Linear)
            .SetLoops(3).OnComplete(() => completed++);
        // Three loops of 12 frames need 36, so 40 frames are enough to finish.
        for (var i = 0; i < 40; i++)
        {
            _h.Frames();
            xs.Add(node.LocalPosition.X);
        }
        Assert.Equal(1, completed);
        Assert.Equal(100f, node.LocalPosition.X);
        // Each loop starts over from the first start value.
        Assert.Equal(3, xs.Zip(xs.Skip(1)).Count(p => p.Second < p.First) + 1);
    }

    [Fact]
    public void YoyoWithAnEvenCountEndsWhereItStarted()
    {
        var node = _h.Node();
        node.LocalPosition = new Vector2(5, 0);
        var t = _h.Scene.Tweens.Move(node, new Vector2(100, 0), 0.2f).SetLoops(2, LoopType.Yoyo);
        // 12 frames are one pass of 0.2 s, so the node is near the far end. The loose bound leaves
        // room for rounding at the turn.
        _h.Frames(12);
        Assert.True(node.LocalPosition.X > 90);
        _h.Frames(30);
        Assert.True(t.IsComplete);
        Assert.Equal(5f, node.LocalPosition.X);
    }

    [Fact]
    public void EndlessLoopNeverCompletesUntilKilled()
    {
        var node = _h.Node();
        var completed = 0;
        var t = _h.Scene.Tweens.Scale(node, new Vector2(2, 2), 0.1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        // Three seconds cover 30 passes of 0.1 s, and the tween must still be active.
        _h.Seconds(3);
        Assert.True(t.IsActive);
        t.Kill();
        // Count is read after one more frame, so the manager may put off the removal of a killed
        // tween until its update.
        _h.Frames();
        Assert.Equal(0, completed);
        Assert.Equal(0, _h.Scene.Tweens.Count);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndCallsBackOnce()
    {
        var node = _h.Node();
        var completed = 0;
        var t = _h.Scene.Tweens.Move(node, new Vector2(40, 40), 1f).OnComplete(() => completed++);
        _h.Frames(5);
        t.Kill(complete: true);
        // The second call finds the tween already ended and must not call back again.
        t.Kill(complete: true);
        _h.Seconds(2);
        Assert.Equal(new Vector2(40, 40), node.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void TweenOfADestroyedNodeIsKilledWithoutCallback()
    {
        var parent = _h.Node("Parent");
        var node = _h.Node("Child", parent);
        var completed = 0;
        var t = _h.Scene.Tweens.Move(node, new Vector2(100, 0), 0.5f).OnComplete(() => completed++);
        _h.Frames(5);
        var x = node.LocalPosition.X;
        // Destroying the parent takes the child with it, so the tween has to stop although its own
        // node was not destroyed directly.
        parent.Destroy();
        _h.Seconds(1);
        Assert.True(t.IsKilled);
        Assert.Equal(0, completed);
        Assert.Equal(x, node.LocalPosition.X);
    }

    [Fact]
    public void CallbackThatStartsATweenAndOneThatThrowsAreBothSafe()
    {
        using var expected = LoggedErrors.Expect("tween callback fault 5e1c");
        using var log = new LogCapture();
        var node = _h.Node();
        var t = _h.Scene.Tweens;
        // This callback adds a tween while the manager is handling the one that just finished. The
        // new one starts from 10 and ends at 20, about 0.2 s in all, well within the half second.
        t.Move(node, new Vector2(10, 0), 0.1f).OnComplete(() => t.Move(node, new Vector2(20, 0), 0.1f));
        // This tween ends at the same time as the first move. Its exception has to be logged
        // without stopping the other tweens.
        t.Fade(node, 0, 0.1f).OnComplete(() => throw new InvalidOperationException("tween callback fault 5e1c"));
        _h.Seconds(0.5f);
        Assert.Equal(20f, node.LocalPosition.X);
        Assert.True(log.Contains("tween callback fault 5e1c"));
    }

    [Fact]
    public void KillByIdStopsOnlyThoseTweens()
    {
        var a = _h.Node("A");
        var b = _h.Node("B");
        _h.Scene.Tweens.Move(a, new Vector2(100, 0), 1).SetId("pulse");
        _h.Scene.Tweens.Move(b, new Vector2(100, 0), 1).SetId("other");
        _h.Frames(3);
        _h.Scene.Tweens.KillById("pulse");
        var ax = a.LocalPosition.X;
        // 1.1 s outlasts the 1 s tweens, so B must arrive while A stays where it was killed.
        _h.Seconds(1.1f);
        Assert.Equal(ax, a.LocalPosition.X);
        Assert.Equal(100f, b.LocalPosition.X);
    }
}
