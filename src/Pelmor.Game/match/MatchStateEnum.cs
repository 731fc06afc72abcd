namespace Pelmor.Game.Match;

/// <summary>The states of a match; travels as one byte.</summary>
public enum MatchStateEnum : byte
{
    NONE = 0,
    STARTING = 1,
    READY_TO_PLAY = 2,
    PLAYING = 3,
    /// <summary>Never entered: pausing an offline match freezes the time scale instead.</summary>
    PAUSE_PLAYING = 4,
    GOAL = 5,
    OVER = 6,
}
