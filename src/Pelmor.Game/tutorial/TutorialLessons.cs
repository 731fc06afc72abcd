using System.Numerics;

namespace Pelmor.Game.Tutorial;

/// <summary>One authored lesson: what to do, with which of the user's players, and where (pitch layout units).</summary>
public readonly record struct TutorialLesson(TutorialActionType action, int targetPlayerIndex, Vector2 point);

/// <summary>
/// The lessons of the guided first match, in playing order. The user's side is team A and
/// attacks upwards; player 0 is the keeper, who holds the ball after the kick-off. Runs first
/// (the passing lessons start at index 4, the shooting at index 8, where the match screen shows
/// their messages), then passes along the players placed by the runs, a run to a loose ball and
/// one shot, so free play starts at one goal and the second goal ends the tutorial.
/// </summary>
public static class TutorialLessons
{
    // Run targets lie between the formation regions' centres, so no formation has a player
    // already standing on one (a run lesson would pass by itself).
    public static readonly Vector2 LeftRun = new(297.5f, 1188f);
    public static readonly Vector2 CentreRun = new(525f, 1123f);
    public static readonly Vector2 RightRun = new(817.5f, 1188f);
    public static readonly Vector2 LeftForward = new(330f, 1513f);
    /// <summary>The empty spot the ball is passed to before the run to the loose ball.</summary>
    public static readonly Vector2 LooseBall = new(525f, 1448f);
    /// <summary>Where the shot is tapped: in front of the rival goal.</summary>
    public static readonly Vector2 ShotMark = new(557.5f, 1708f);

    public static readonly TutorialLesson[] All =
    {
        new(TutorialActionType.Run, 1, LeftRun),
        new(TutorialActionType.Run, 2, CentreRun),
        new(TutorialActionType.Run, 3, RightRun),
        new(TutorialActionType.Run, 1, LeftForward),
        new(TutorialActionType.Pass, 0, CentreRun),
        new(TutorialActionType.Pass, 2, LeftForward),
        new(TutorialActionType.Pass, 1, LooseBall),
        new(TutorialActionType.BallCapture, 3, LooseBall),
        new(TutorialActionType.Shoot, 3, ShotMark),
    };

    /// <summary>Starting this lesson opens the passing message.</summary>
    public const int PassingStartIndex = 4;
    /// <summary>Starting this lesson opens the shooting message.</summary>
    public const int ShootingStartIndex = 8;
}
