namespace Pelmor.Game.Match;

/// <summary>The five speed grades of a team; the grade picks its players' run speed.</summary>
public enum PlayerSpeed
{
    playerSpeedBeginner = 0,
    playerSpeedEasy = 1,
    playerSpeedNormal = 2,
    playerSpeedHard = 3,
    playerSpeedVeryHard = 4,
}
