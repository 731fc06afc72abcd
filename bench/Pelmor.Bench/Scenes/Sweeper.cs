using System.Numerics;
using Pelmor.Platform.Physics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;

namespace Pelmor.Bench.Scenes;

/// <summary>
/// Keeps the task runner and the physics queries busy the way match code does: a segment cast
/// each fixed step into a list it owns, a repeating task, delayed tasks that come back from the
/// pool, and a coroutine that waits on frames and fixed steps.
/// </summary>
internal sealed class Sweeper : Component
{
    private readonly List<RaycastHit> _hits = new(16);
    private readonly Action _tick;
    private readonly Action _late;
    private int _ticks;

    public Sweeper()
    {
        _tick = Tick;
        _late = Late;
    }

    public int Hits { get; private set; }

    protected override void Start()
    {
        InvokeRepeating(_tick, 0, 0.1f);
        StartCoroutine(Pulse());
    }

    protected override void FixedUpdate()
    {
        var y = 960 + 400 * MathF.Sin(Time.FixedTime);
        Hits += Scene.Physics.SegmentCastAll(new Vector2(0, y), new Vector2(1080, y), _hits);
    }

    private void Tick()
    {
        // Every other tick schedules a short delay, so pooled tasks are rented and returned.
        if (++_ticks % 2 == 0) Invoke(_late, 0.05f);
    }

    private void Late() => _ticks++;

    private IEnumerator<object?> Pulse()
    {
        while (true)
        {
            yield return null;
            yield return WaitForFixedStep.Instance;
        }
    }
}
