namespace Pelmor.Game.Tutorial;

/// <summary>What a lesson of the guided first match asks the user to do.</summary>
public enum TutorialActionType
{
    Run = 0,
    Pass = 1,
    Shoot = 2,
    /// <summary>Kept for the saved numbering; a lesson of this kind never completes.</summary>
    PowerShoot = 3,
    BallCapture = 4,
}
