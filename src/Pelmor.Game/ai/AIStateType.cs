namespace Pelmor.Game.AI;

/// <summary>
/// The AI states a machine can hold. The names double as text keys: a player's status label
/// shows the translated name of its current state.
/// </summary>
public enum AIStateType
{
    None = 0,
    Dribbling = 1,
    Forward = 2,
    Pressing = 3,
    Idle = 4,
    Marking = 5,
    Running = 6,
    TeamAttack = 7,
    TeamDefence = 8,
}

public static class AIStateTypeNames
{
    // Enum.ToString allocates; the status label asks for the name every physics step.
    private static readonly string[] Names =
        { "None", "Dribbling", "Forward", "Pressing", "Idle", "Marking", "Running", "TeamAttack", "TeamDefence" };

    public static string name(AIStateType type)
    {
        var i = (int)type;
        return i >= 0 && i < Names.Length ? Names[i] : Names[0];
    }
}
