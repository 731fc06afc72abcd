/*
 * Holds the running tweens and moves them on by one frame's time in RunFrame. The To overloads
 * build a tween from a getter, a setter and an end value, the node helpers wrap To, and Add stores
 * the tween with its duration and target. A killed tween stays listed until a RunFrame drops it.
 * Setters and callbacks run inside RunFrame and may add tweens, so those wait in a second list
 * until the following frame.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;

namespace Pelmor.Platform.Tweening;

/// <summary>Advances the scene's tweens once per frame, after the timed tasks.</summary>
public sealed class TweenRunner
{
    private readonly GameTime _time;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _running;

    public TweenRunner(GameTime time) { _time = time; }

    public int Count => _tweens.Count + _added.Count;

    public T Add<T>(T tween, float duration, Node? target) where T : Tween
    {
        // A negative duration becomes 0, which Tween.Advance treats as arrived on the first step
        // past the delay.
        tween.Duration = Math.Max(0, duration);
        tween.Target = target;
        if (_running) _added.Add(tween); else _tweens.Add(tween);
        return tween;
    }

    public FloatTween To(Func<float> get, Action<float> set, float end, float duration, Node? target = null) =>
        Add(new FloatTween(get, set, end), duration, target);

    public Vector2Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, Node? target = null) =>
        Add(new Vector2Tween(get, set, end), duration, target);

    public ColorTween To(Func<Color> get, Action<Color> set, Color end, float duration, Node? target = null) =>
        Add(new ColorTween(get, set, end), duration, target);

    public Vector2Tween Move(Node node, Vector2 localEnd, float duration) =>
        To(() => node.LocalPosition, v => node.LocalPosition = v, localEnd, duration, node);

    public Vector2Tween Scale(Node node, Vector2 end, float duration) =>
        To(() => node.LocalScale, v => node.LocalScale = v, end, duration, node);

    public FloatTween Fade(Node node, float end, float duration) =>
        To(() => node.Alpha, v => node.Alpha = v, end, duration, node);

    /// <summary>
    /// Interpolates the plain numbers, not the shorter way round: from 350 to 10 it turns back
    /// through 340 degrees.
    /// </summary>
    public FloatTween Rotate(Node node, float endDegrees, float duration) =>
        To(() => node.Rotation, v => node.Rotation = v, endDegrees, duration, node);

    /// <summary>Kills every tween bound to the node (optionally completing them).</summary>
    public void KillTarget(Node node, bool complete = false)
    {
        foreach (var t in _tweens) if (t.Target == node) t.Kill(complete);
        foreach (var t in _added) if (t.Target == node) t.Kill(complete);
    }

    public void KillById(object id, bool complete = false)
    {
        // Ids match by Equals, so two equal strings match even as separate objects.
        foreach (var t in _tweens) if (Equals(t.Id, id)) t.Kill(complete);
        foreach (var t in _added) if (Equals(t.Id, id)) t.Kill(complete);
    }

    internal void RunFrame()
    {
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
        _running = true;
        var scaled = _time.DeltaTime;
        var unscaled = _time.UnscaledDeltaTime;
        var w = 0;
        // Compacts in place and keeps the order: with A, B, C and B finished, C moves to slot 1, w
        // ends at 2 and RemoveRange cuts the last slot.
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.Advance(scaled, unscaled)) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _running = false;
    }
}
