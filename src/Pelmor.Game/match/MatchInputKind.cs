namespace Pelmor.Game.Match;

/// <summary>What the user's finger did, as the match takes it in at its next fixed step.</summary>
public enum MatchInputKind : byte
{
    /// <summary>A press on one of the user's players.</summary>
    PlayerDown = 1,
    /// <summary>A tap on one of the user's players: a pass to it.</summary>
    PlayerTap = 2,
    /// <summary>A drag from one of the user's players begins: a new run.</summary>
    PlayerDragBegin = 3,
    /// <summary>The finger of a run moved (position in pitch units).</summary>
    PlayerDrag = 4,
    /// <summary>The finger of a run lifted.</summary>
    PlayerDragEnd = 5,
    /// <summary>A press on the pitch (position in pitch units).</summary>
    PitchDown = 6,
    /// <summary>The press on the pitch lifted (position in pitch units; a tap or not).</summary>
    PitchUp = 7,
}
