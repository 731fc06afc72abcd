namespace Pelmor.Game.AI;

/// <summary>The AI record of one side: three spot-score weights and a difficulty level.</summary>
[Serializable]
public sealed class AISettings
{
    /// <summary>Weight of a spot seeing the opponent's goal in the ball carrier's spot score.</summary>
    public float seingGoalMult;
    /// <summary>Weight of having no rival close to the spot.</summary>
    public float safeAroundMult;
    /// <summary>Weight of the spot being near the opponent's goal.</summary>
    public float goalDistMult;
    public AILevelEnum level = AILevelEnum.NORMAL;
}
