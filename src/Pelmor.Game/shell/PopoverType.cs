/*
 * Tells popover kinds apart by explicit numbers, which reordering the members leaves unchanged.
 */
namespace Pelmor.Game.Shell;

public enum PopoverType
{
    TalkBubble = 0,
    Lang = 1,
}
