using Pelmor.Game.Match;

namespace Pelmor.Game.Net;

/// <summary>The screen that waits for a rival: it shows the rival's team once the session knows it.</summary>
public interface IRivalLobby
{
    void showRival(TeamInfoData rival);
}
