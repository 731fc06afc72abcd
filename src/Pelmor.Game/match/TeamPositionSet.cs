namespace Pelmor.Game.Match;

/// <summary>The attitude the team AI chose for a side.</summary>
public enum TeamPositionSet
{
    Defensive = 0,
    Normal = 1,
    Offensive = 2,
}
