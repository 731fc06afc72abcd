/*
 * Builds the lobby's nodes and fills the fields of the LobbyScreen it adds to the root. The team
 * panels share one group, so LobbyScreen can move them together, and the looking panel occupies
 * the rival's place until LobbyScreen.showRival swaps the two. BuildLookingPanel starts its own
 * endless animation, and BuildTips wires a TipPanel component and initialises it before returning.
 */
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Builds "view/LobbyScreen": the back button and stadium name, the two team panels with "VS"
/// between them, the looking-for-a-rival panel in the rival's place, and the tips.
/// </summary>
public static class LobbyScreenTemplate
{
    public static readonly Vector2 PanelSize = new(980, 290);
    public static readonly Vector2 TipsSize = new(980, 860);

    public static Node Build(Node root)
    {
        var layout = Ui.Root(root);
        var screen = root.AddComponent<LobbyScreen>();

        screen.backBtn = Ui.TextButton(layout, "BackBtn", ButtonStyle.Neutral, new Vector2(-330, 855), 340, "BACK", "ui/icon_back");
        screen.stadNameTxt = Ui.Label(layout, "StadName", new Vector2(200, 855), new Vector2(560, 70), "", Ui.SmallSize + 4, UiColors.Yellow,
            align: TextAlign.Right);

        // The two teams; without tips (the first match) they move down to the middle.
        var teams = Ui.Box(layout, "Teams", new Vector2(0, 405), new Vector2(PanelSize.X, 690));
        screen.teamsGroup = teams;
        screen.myTeamPanel = TeamPanelTemplate.Build(teams, "MyTeamPanel", new Vector2(0, 200), PanelSize, isMyTeam: true);
        Ui.KeyLabel(teams, "VS", Vector2.Zero, new Vector2(300, 110), "VS", 96, UiColors.Yellow, bold: true);

        screen.lookingRivalPanel = BuildLookingPanel(teams, new Vector2(0, -200));
        // Same position as the looking panel, and hidden below until showRival needs it. The
        // entrance animation keeps this Y but ends at X 0, so another X given here would be lost.
        screen.rivalTeamPanel = TeamPanelTemplate.Build(teams, "RivalTeamPanel", new Vector2(0, -200), PanelSize, isMyTeam: false);
        screen.rivalTeamPanel.Node.SetActive(false);

        screen.tipsPanel = BuildTips(layout, new Vector2(0, -505));
        return root;
    }

    private static Node BuildLookingPanel(Node parent, Vector2 position)
    {
        var panel = Ui.Card(parent, "LookingRivalPanel", position, PanelSize, UiColors.Card).Node;
        Ui.KeyLabel(panel, "Text", new Vector2(0, 40), new Vector2(PanelSize.X - 80, 80), "LOOKING_FOR_RIVAL", 56, UiColors.White, bold: true);
        // Three dots that pulse one after another while the search runs.
        for (var i = 0; i < 3; i++)
        {
            // Gives X positions of -70, 0 and 70, which centres the three dots on the panel.
            var dot = Ui.Card(panel, "Dot" + i, new Vector2((i - 1) * 70, -60), new Vector2(36, 36), UiColors.Yellow, radius: 18).Node;
            dot.GetComponent<Image>()!.Shape = ImageShape.Ellipse;
            // The faint end of the pulse: the tween below starts from this value and swings
            // between it and full opacity.
            dot.Alpha = 0.25f;
            // Delays of 0, 0.2 and 0.4 seconds make the wave. The loop count of -1 repeats without
            // end, and unscaled time keeps the dots moving whatever the game's time scale is.
            parent.Scene.Tweens.Fade(dot, 1f, 0.45f).SetDelay(i * 0.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUnscaled();
        }
        return panel;
    }

    private static Node BuildTips(Node layout, Vector2 position)
    {
        var panel = Ui.Card(layout, "TipsPanel", position, TipsSize, UiColors.Card).Node;
        // Half the card, (490, 430), so the offsets below count inwards from its edges: the
        // heading sits at Y 380, the title at 310, and the arrows at X -410 and 410, clear of the
        // picture's 300 to each side.
        var half = TipsSize / 2;
        var tips = panel.AddComponent<TipPanel>();
        Ui.KeyLabel(panel, "Heading", new Vector2(0, half.Y - 50), new Vector2(400, 56), "TIPS", Ui.SmallSize, UiColors.Yellow, bold: true);
        tips.titleTxt = Ui.Label(panel, "Title", new Vector2(0, half.Y - 120), new Vector2(TipsSize.X - 80, 76), "", 56, UiColors.White, bold: true);
        tips.img = Ui.Picture(panel, "Img", "tips/power_shoot_tip", new Vector2(0, 50), new Vector2(600, 400));
        tips.prevBtn = Ui.IconButton(panel, "PrevBtn", "ui/icon_back", new Vector2(-half.X + 80, 50), 110, UiColors.NavyLight, UiColors.White);
        tips.nextBtn = Ui.IconButton(panel, "NextBtn", "ui/icon_next", new Vector2(half.X - 80, 50), 110, UiColors.NavyLight, UiColors.White);
        tips.desctTxt = Ui.Label(panel, "Desc", new Vector2(0, -half.Y + 150), new Vector2(TipsSize.X - 100, 220), "", Ui.SmallSize, UiColors.Cloud, wrap: true);
        // Comes last, so that init finds the texts, the picture and both buttons already assigned.
        tips.init();
        return panel;
    }
}
