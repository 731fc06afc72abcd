using System.Globalization;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>One side on the result panel: its photo, its name, its score and a crown for the winner.</summary>
public sealed class TeamPanel : Component
{
    public Photo photo = null!;
    public Text scoreTxt = null!;
    public Text? nameTxt;
    public Node winnerIndicator = null!;
    /// <summary>The side's talk bubble, where the match has one.</summary>
    public Node? talkBubble;

    public void init(Team team, Team? winnerTeam)
    {
        var net = NetManager.instance;
        var info = team.info;
        if (team.isMyTeam) photo.loadFromWeb(info.photoUrl, Config.UserImagePath);
        else if (net?.isSingleUser ?? true) photo.loadFromResources("bots/" + info.photoUrl);
        else photo.loadFromWeb(info.photoUrl);

        if (nameTxt != null) nameTxt.Value = info.teamName;
        var match = net?.match;
        scoreTxt.Value = (match?.getScore(team.isTeamA) ?? 0).ToString(CultureInfo.InvariantCulture);
        winnerIndicator.SetActive(winnerTeam == team);
    }
}
