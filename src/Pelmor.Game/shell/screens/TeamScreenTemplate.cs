using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Builds "view/TeamScreen": the title bar with the back button, the card with the three name
/// fields, the jersey row and the stadium row (each a sideways scrolling list) and the ready
/// button that goes on to the lobby.
/// </summary>
public static class TeamScreenTemplate
{
    public const float ListWidth = 1040f;

    public static Node Build(Node root)
    {
        var layout = Ui.Root(root);
        var screen = root.AddComponent<TeamScreen>();

        var (_, back, _) = MenuWidgets.TitleBar(layout, "EDIT_TEAM");
        screen.backBtn = back;

        var card = Ui.Card(layout, "NamesCard", new Vector2(0, 478), new Vector2(1000, 560), UiColors.Card).Node;
        const float fieldWidth = 900f;
        screen.teamTxt = MenuWidgets.TextField(card, "TeamName", new Vector2(0, 178), fieldWidth, "TEAM_NAME", TeamNameRules.MaxLength);
        screen.managerTxt = MenuWidgets.TextField(card, "ManagerName", new Vector2(0, 2), fieldWidth, "MANAGER_NAME", TeamNameRules.MaxLength);
        screen.stadTxt = MenuWidgets.TextField(card, "StadName", new Vector2(0, -174), fieldWidth, "STADIUM_NAME", TeamNameRules.MaxLength);

        MenuWidgets.Heading(layout, "JerseysHeading", new Vector2(0, 156), ListWidth - 20, "JERSEYS");
        screen.jerseyList = SidewaysList(layout, "JerseyList", new Vector2(0, -20), TeamItemTemplate.JerseyCell.Y + 10);

        MenuWidgets.Heading(layout, "StadsHeading", new Vector2(0, -220), ListWidth - 20, "STADIUMS");
        screen.stadList = SidewaysList(layout, "StadList", new Vector2(0, -420), TeamItemTemplate.StadCell.Y + 10);

        screen.readyBtn = Ui.TextButton(layout, "ReadyBtn", ButtonStyle.Primary, new Vector2(0, -770), 700, "READY", "ui/icon_play");
        return root;
    }

    /// <summary>A one-row list that scrolls sideways by dragging; its entries hang from the row's centre line.</summary>
    private static ItemList SidewaysList(Node parent, string name, Vector2 position, float height)
    {
        var node = Ui.Box(parent, name, position, new Vector2(ListWidth, height));
        // A faint ground, which also catches the drags that start between two entries.
        node.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 30, Color = UiColors.NavyDeep.WithAlpha(0.35f) });
        var content = node.AddChild("Content");
        node.AddComponent(new ScrollView { Content = content, Vertical = false });
        return node.AddComponent<ItemList>();
    }
}
