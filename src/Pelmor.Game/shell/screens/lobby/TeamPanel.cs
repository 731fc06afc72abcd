using System.Globalization;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>A team's card in the lobby (and on the cup screen): names, photo, level and stars; a badge for computer teams.</summary>
public sealed class TeamPanel : Component
{
    public Text teamNameTxt = null!;
    public Text managerNameTxt = null!;
    /// <summary>Optional: a panel may go without level and stars.</summary>
    public Text? levelTxt;
    public Text? starTxt;
    public Photo userPhoto = null!;
    public bool isMyTeam;
    public Node? robot;
    public TeamInfoData? teamInfo;

    public void init(TeamInfoData info)
    {
        teamInfo = info;
        teamNameTxt.Value = info.teamName;
        managerNameTxt.Value = info.managerName;

        var bot = !isMyTeam && (NetManager.instance?.isSingleUser ?? true);
        robot?.SetActive(bot);
        if (isMyTeam) userPhoto.loadFromWeb(info.photoUrl, Config.UserImagePath);
        else if (bot) userPhoto.loadFromResources("bots/" + info.photoUrl);
        else userPhoto.loadFromWeb(info.photoUrl);

        if (levelTxt != null) levelTxt.Value = info.level.ToString(CultureInfo.CurrentCulture) + ". " + "LEVEL".Translate();
        if (starTxt != null) starTxt.Value = "x" + info.star.ToString(CultureInfo.CurrentCulture);
    }
}
