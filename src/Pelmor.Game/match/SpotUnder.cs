using System.Numerics;

namespace Pelmor.Game.Match;

/// <summary>
/// The spot under a position, for one player or the ball asking every step: the full lookup is made
/// only when the position has left the inside of the spot's cell since the last answer.
/// </summary>
/// <remarks>
/// A spot's cell is the square of one spot's side around it, on either half of the pitch and on
/// indented rows alike (the top half is looked up through its half-turn image, which maps cells onto
/// cells). Only its borders are settled by rules (the border snap, the half-open cells, which half
/// a point is in), so a point more than <see cref="InsideCell"/> from every border, far more than
/// the snap and float rounding move a point, can only give that spot, as the full lookup would.
/// </remarks>
public struct SpotUnder
{
    /// <summary>How far from the spot, along either axis, a point still counts as well inside its cell.</summary>
    public const float InsideCell = Config.halfSpotSize - 0.25f;

    private PitchSpot? _spot;
    private Pitch? _pitch;
    private int _layoutVersion;

    public PitchSpot of(Pitch pitch, Vector2 position)
    {
        // Before the spots are placed they do not stand at their cells yet.
        if (_spot != null && pitch == _pitch && pitch.layoutVersion == _layoutVersion && _layoutVersion > 0)
        {
            var offset = position - _spot.position;
            if (MathF.Abs(offset.X) < InsideCell && MathF.Abs(offset.Y) < InsideCell) return _spot;
        }
        _spot = pitch.getPitchSpotByScreen(position);
        _pitch = pitch;
        _layoutVersion = pitch.layoutVersion;
        return _spot;
    }
}
