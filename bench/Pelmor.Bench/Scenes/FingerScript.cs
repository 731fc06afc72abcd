using System.Numerics;
using Pelmor.Platform.UI;

namespace Pelmor.Bench.Scenes;

/// <summary>Plays a finger that presses, drags up and down for a while and lifts, over and over.</summary>
internal sealed class FingerScript
{
    private readonly PointerInput _input;
    private int _frame;

    public FingerScript(PointerInput input) { _input = input; }

    /// <summary>Queues this frame's raw events.</summary>
    public void Step()
    {
        var phase = _frame++ % 120;
        var p = new Vector2(540, 960 + 300 * MathF.Sin(phase * 0.1f));
        if (phase == 0) _input.QueueDown(p);
        else if (phase == 119) _input.QueueUp(p);
        else _input.QueueMove(p);
    }
}
