/*
 * Decides a bot's speed, star and level, and its decision interval.
 */
namespace Pelmor.Game.AI;

public enum AILevelEnum
{
    BEGINNER = 0,
    EASY = 1,
    NORMAL = 2,
    HARD = 3,
    VERY_HARD = 4,
}
