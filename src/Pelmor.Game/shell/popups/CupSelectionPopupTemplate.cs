using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Builds "view/CupSelectionPopup": the three cups as large buttons, each with its trophy and
/// name, a crown badge ("winnerImg") once won and a padlock cover ("lockedImg") while locked.
/// </summary>
public static class CupSelectionPopupTemplate
{
    public static readonly Vector2 FrameSize = new(940, 1400);
    public static readonly Vector2 CupButtonSize = new(800, 330);

    public static Node Build(Node root)
    {
        var (frame, close) = MenuWidgets.PopupCard(root, FrameSize, "SELECT_CUP");
        var popup = root.AddComponent<CupSelectionPopup>();
        popup.closeBtn = close;
        popup.domBtn = CupButton(frame, "DomBtn", new Vector2(0, 290), "cups/dom_cup", "DOMESTIC", UiColors.Blue);
        popup.interBtn = CupButton(frame, "InterBtn", new Vector2(0, -70), "cups/inter_cup", "INTERNATIONAL", UiColors.NavyLight);
        popup.champBtn = CupButton(frame, "ChampBtn", new Vector2(0, -430), "cups/champ_cup", "CHAMPIONS", UiColors.Navy);
        return root;
    }

    private static Button CupButton(Node parent, string name, Vector2 position, string cupImage, string titleKey, Color face)
    {
        var size = CupButtonSize;
        var node = Ui.Card(parent, name, position, size, face, radius: 48).Node;
        var button = node.AddComponent<Button>();
        Ui.Picture(node, "CupImg", cupImage, new Vector2(-size.X / 2 + 160, 0), new Vector2(260, 260));
        Ui.KeyLabel(node, "Title", new Vector2(130, 0), new Vector2(440, 200), titleKey, Ui.HeadingSize, UiColors.White, bold: true, wrap: true);

        var winner = Ui.Box(node, CupSelectionPopup.WinnerImgName, new Vector2(-size.X / 2 + 60, size.Y / 2 - 50), new Vector2(104, 104));
        winner.AddComponent(new Image { Shape = ImageShape.Ellipse, Color = UiColors.Yellow, RaycastTarget = false });
        var crown = Ui.Picture(winner, "Crown", "ui/icon_crown", new Vector2(0, 4), new Vector2(70, 70), UiColors.Ink);
        crown.Color = UiColors.Ink;
        winner.SetActive(false);

        // Covers the whole button; a tap on it still reaches the button, which explains the lock.
        var locked = Ui.Card(node, CupSelectionPopup.LockedImgName, Vector2.Zero, size, UiColors.NavyDeep.WithAlpha(0.7f), radius: 48).Node;
        // The padlock hangs over the trophy, clear of the cup's name.
        var padlock = Ui.Picture(locked, "Lock", "ui/icon_lock", new Vector2(-size.X / 2 + 160, -10), new Vector2(130, 130), UiColors.White);
        padlock.Color = UiColors.White;
        locked.SetActive(false);
        return button;
    }
}
