/*
 * Sorts pitch cells by kind; addTargetSpot and pass refuse Goal and Out.
 */
namespace Pelmor.Game.Match;

public enum PitchSpotType
{
    Pitch = 0,
    Goal = 1,
    Out = 2,
    Penalty = 3,
}
