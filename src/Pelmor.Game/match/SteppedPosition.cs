using System.Numerics;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Match;

/// <summary>
/// A position of the simulation, which changes only on fixed steps, together with where it stood
/// before the last step that moved it, so a view can draw it between the two at any frame rate.
/// </summary>
public struct SteppedPosition
{
    private Vector2 _previous;
    private Vector2 _current;
    private long _movedAtStep;

    public readonly Vector2 current => _current;

    /// <summary>Moves to a new position; the first change in a step remembers where the step began.</summary>
    public void set(Vector2 value, GameTime time)
    {
        var step = time.FixedStepCount;
        if (_movedAtStep != step)
        {
            _previous = _current;
            _movedAtStep = step;
        }
        _current = value;
    }

    /// <summary>Stands at a position with no motion to draw (set-ups, teleports before play).</summary>
    public void place(Vector2 value)
    {
        _previous = _current = value;
        _movedAtStep = -1;
    }

    /// <summary>
    /// Where a view draws it now: between the position before the last step and after it, by how
    /// far game time has run into the next step. A position that did not move in the last step
    /// stands still.
    /// </summary>
    public readonly Vector2 interpolated(GameTime time) =>
        _movedAtStep == time.FixedStepCount ? Vector2.Lerp(_previous, _current, time.StepAlpha) : _current;
}
