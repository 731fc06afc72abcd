using Pelmor.Platform.Scene;

namespace Pelmor.Game.AI;

/// <summary>
/// The roster of computer teams, a component of the start-up scene. The list's order is the
/// roster index saved in cup states, so entries are only ever appended, never reordered.
/// </summary>
public sealed class BotDB : Component
{
    public List<BotInfo> botInfoList = BotRoster.Create();
}
