using System.Numerics;

namespace Pelmor.Game.Match;

/// <summary>
/// The spot under a position, looked up again only when the position (or the pitch's layout) has
/// changed since the last question: a player or ball at rest asks for the same position step after
/// step, and the lookup depends on nothing else, so the answer is the one the lookup would give.
/// </summary>
public struct SpotUnder
{
    private Vector2 _at;
    private PitchSpot? _spot;
    private Pitch? _pitch;
    private int _layoutVersion;

    public PitchSpot of(Pitch pitch, Vector2 position)
    {
        if (_spot == null || position != _at || pitch != _pitch || pitch.layoutVersion != _layoutVersion)
        {
            _spot = pitch.getPitchSpotByScreen(position);
            _at = position;
            _pitch = pitch;
            _layoutVersion = pitch.layoutVersion;
        }
        return _spot;
    }
}
