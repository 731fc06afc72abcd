using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Net;

/// <summary>
/// A plain lobby for sessions without the menus (headless tools and tests), used only when no
/// lobby template is registered: the user's team, the search under way, then the rival. Shown,
/// it starts the search, which ends in an online match or a match against a computer team.
/// </summary>
public sealed class OnlineLobbyScreen : BaseScreen, IRivalLobby
{
    public Text statusTxt { get; private set; } = null!;
    public Text myTeamTxt { get; private set; } = null!;
    public Text rivalTeamTxt { get; private set; } = null!;

    /// <summary>Registers this lobby under the lobby path unless one is there already.</summary>
    public static void registerIfMissing(Scene scene)
    {
        if (!scene.Resources.HasTemplate(ScreenPath.Lobby)) scene.Resources.RegisterTemplate(ScreenPath.Lobby, Build);
    }

    public override void show()
    {
        base.show();
        myTeamTxt.Value = MatchProgress.current.myTeamInfo.teamName;
        rivalTeamTxt.Value = "?";
        statusTxt.Value = MatchText.translate("LOOKING_FOR_RIVAL");
        var net = NetManager.instance;
        if (net == null)
        {
            Log.Error("OnlineLobbyScreen:: no NetManager");
            return;
        }
        net.isSingleUser = false;
        net.searchAndJoinMatch();
    }

    public void showRival(TeamInfoData rival)
    {
        rivalTeamTxt.Value = rival.teamName;
        statusTxt.Value = MatchText.translate("VS");
    }

    public override bool onBackPressed()
    {
        NetManager.instance?.dropConnAndDestroyMatch();
        if (!ScreenManager.showScreen(ScreenPath.Main)) statusTxt.Value = "";
        return true;
    }

    private static Node Build(Node node)
    {
        node.Size = new Vector2(1080, 1920);
        node.Pivot = Vector2.Zero;
        var bg = node.AddComponent<Image>();
        bg.Color = new Color(0.09f, 0.16f, 0.24f);
        var screen = node.AddComponent<OnlineLobbyScreen>();
        screen.myTeamTxt = Label(node, "MyTeam", new Vector2(540, 1300), 64f);
        screen.statusTxt = Label(node, "Status", new Vector2(540, 960), 48f);
        screen.rivalTeamTxt = Label(node, "RivalTeam", new Vector2(540, 620), 64f);
        return node;
    }

    private static Text Label(Node parent, string name, Vector2 position, float size)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.Size = new Vector2(980, 140);
        var text = node.AddComponent<Text>();
        text.FontSize = size;
        text.Bold = true;
        text.Color = Color.White;
        return text;
    }
}
