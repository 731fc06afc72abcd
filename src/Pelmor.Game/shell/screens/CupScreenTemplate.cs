using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Builds "view/CupScreen" and its ladder entries ("view/CupRivalItem"): a header with the back
/// button, the cup's picture and name; the ladder seen through a window that ends just below
/// the rival to play, so beaten rivals slide out of sight; and the player's team at the foot
/// with "VS" between the two.
/// </summary>
public static class CupScreenTemplate
{
    public const string RivalPath = "view/CupRivalItem";

    public static readonly Vector2 PanelSize = new(940, 390);
    /// <summary>Layout height at which the rival to play sits.</summary>
    public const float SlotY = 70f;
    public const float HeaderHeight = 300f;
    public const float LadderBottom = -270f;

    public static Node Build(Node root)
    {
        var layout = Ui.Root(root);
        var screen = root.AddComponent<CupScreen>();

        var top = AppScene.CanvasSize.Y / 2 - HeaderHeight;
        var windowHeight = top - LadderBottom;
        var window = Ui.Box(layout, "LadderWindow", new Vector2(0, LadderBottom + windowHeight / 2), new Vector2(AppScene.CanvasSize.X, windowHeight));
        window.AddComponent<RectMask>();
        // The ladder hangs from the bottom of its list; rung 0's cell starts at the list's origin.
        var slotInWindow = SlotY - window.LocalPosition.Y;
        var list = Ui.Box(window, "RivalList", new Vector2(0, slotInWindow - CupScreen.RungHeight / 2), new Vector2(AppScene.CanvasSize.X, CupScreen.RungHeight));
        list.Pivot = new Vector2(0.5f, 0);
        var content = list.AddChild("Content");
        list.AddComponent(new ScrollView { Content = content, Vertical = true });
        screen.rivalList = list.AddComponent<ItemList>();

        // The rung to play is marked by a glow behind it.
        var glow = Ui.Card(layout, "SlotGlow", new Vector2(0, SlotY), PanelSize + new Vector2(36, 36), UiColors.Yellow.WithAlpha(0.85f), radius: 56);
        glow.RaycastTarget = false;
        glow.Node.SetSiblingIndex(window.SiblingIndex);

        var vs = Ui.Box(layout, "Vs", new Vector2(0, -300), new Vector2(150, 150));
        vs.AddComponent(new Image { Shape = ImageShape.Ellipse, Color = UiColors.Red, RaycastTarget = false });
        Ui.KeyLabel(vs, "Label", new Vector2(0, 2), new Vector2(110, 80), "VS", Ui.HeadingSize, UiColors.White, bold: true);

        screen.myTeamPanel = TeamPanelTemplate.Build(layout, "MyTeamPanel", new Vector2(0, -610), PanelSize, isMyTeam: true);
        vs.SetAsLastSibling();

        var header = Ui.Card(layout, "Header", new Vector2(0, AppScene.CanvasSize.Y / 2 - HeaderHeight / 2), new Vector2(AppScene.CanvasSize.X, HeaderHeight),
            UiColors.NavyDeep.WithAlpha(0.94f), radius: 0).Node;
        screen.backBtn = Ui.IconButton(header, "BackBtn", "ui/icon_back", new Vector2(-430, 10), 124, UiColors.NavyLight, UiColors.White);
        screen.cupImg = Ui.Picture(header, "CupImg", "cups/dom_cup", new Vector2(-230, 0), new Vector2(240, 240));
        screen.cupNameTxt = Ui.Label(header, "CupName", new Vector2(190, 0), new Vector2(560, 200), "", Ui.TitleSize * 0.85f, UiColors.White, bold: true, wrap: true);
        Ui.Card(header, "Rule", new Vector2(0, -HeaderHeight / 2 + 6), new Vector2(AppScene.CanvasSize.X, 12), UiColors.Yellow, radius: 0).RaycastTarget = false;
        return root;
    }

    /// <summary>One rung: hangs from the top centre of its cell, the rival's panel in the middle.</summary>
    public static Node BuildRival(Node root)
    {
        root.Size = new Vector2(AppScene.CanvasSize.X, CupScreen.RungHeight);
        root.Pivot = new Vector2(0.5f, 1f);
        var entry = root.AddComponent<CupRivalEntry>();
        entry.teamPanel = TeamPanelTemplate.Build(root, "TeamPanel", new Vector2(0, -CupScreen.RungHeight / 2), PanelSize, isMyTeam: false);

        var badge = Ui.Box(entry.teamPanel.Node, "Rung", new Vector2(PanelSize.X / 2 - 20, PanelSize.Y / 2 - 20), new Vector2(96, 96));
        badge.AddComponent(new Image { Shape = ImageShape.Ellipse, Color = UiColors.Yellow, RaycastTarget = false });
        entry.rungTxt = Ui.Label(badge, "Number", new Vector2(0, 2), new Vector2(70, 60), "", Ui.BodySize, UiColors.Ink, bold: true);

        var beaten = Ui.Box(entry.teamPanel.Node, "Beaten", new Vector2(PanelSize.X / 2 - 20, -PanelSize.Y / 2 + 20), new Vector2(96, 96));
        beaten.AddComponent(new Image { Shape = ImageShape.Ellipse, Color = UiColors.Green, RaycastTarget = false });
        var tick = Ui.Picture(beaten, "Tick", "ui/icon_check", Vector2.Zero, new Vector2(60, 60), UiColors.White);
        tick.Color = UiColors.White;
        entry.beatenImg = beaten;
        beaten.SetActive(false);
        return root;
    }
}
