namespace Pelmor.Game.AI;

/// <summary>Who drives a side or a player, and so which decisions its state machine may take.</summary>
public enum AIControlType
{
    /// <summary>A computer side: every state acts, the ball carrier's full decision included.</summary>
    FullAI = 0,
    /// <summary>The local user's side: states act, but the carrier's full decision is withheld.</summary>
    UserControlled = 1,
    /// <summary>No AI at all: the online rival's side, moved only by received commands.</summary>
    None = 2,
    /// <summary>Touched or dragged by the user, or waiting for a delayed action: the state stays, nothing executes.</summary>
    Suspended = 3,
}
