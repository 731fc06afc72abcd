/*
 * Lays out the social login popup on the node it is given and hands the controls to the
 * SocialLoginPopup component it adds to that node. The card supplies the frame and the close
 * button, and the row inside the frame supplies the switch, the tap button and the state label.
 * Build attaches no handler itself and leaves the state label empty.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>Builds "view/SocialLoginPopup": what a login brings, and the Facebook row with its switch and state.</summary>
public static class SocialLoginPopupTemplate
{
    public static readonly Vector2 FrameSize = new(940, 900);

    public static Node Build(Node root)
    {
        var (frame, close) = MenuWidgets.PopupCard(root, FrameSize, "SOCIAL");
        var popup = root.AddComponent<SocialLoginPopup>();
        popup.closeBtn = close;

        Ui.KeyLabel(frame, "Hint", new Vector2(0, 150), new Vector2(780, 220), "FACEBOOK_LOGIN_HINT", Ui.BodySize - 4, UiColors.Ink, wrap: true);

        var row = Ui.Card(frame, "FacebookRow", new Vector2(0, -150), new Vector2(800, 220), UiColors.Blue, radius: 44).Node;
        var badge = Ui.Box(row, "Badge", new Vector2(-310, 0), new Vector2(120, 120));
        badge.AddComponent(new Image { Shape = ImageShape.Ellipse, Color = UiColors.White, RaycastTarget = false });
        Ui.Label(badge, "F", new Vector2(6, -4), new Vector2(90, 100), "f", 96, UiColors.Blue, bold: true);
        Ui.KeyLabel(row, "Caption", new Vector2(-30, 0), new Vector2(340, 120), "FACEBOOK_LOGIN", Ui.BodySize, UiColors.White, bold: true, wrap: true);

        var toggle = MenuWidgets.Switch(row, "FbBtn", new Vector2(270, 24));
        // The switch only shows the state: its taps go to the login handler.
        toggle.Interactable = false;
        popup.fbBtn = toggle;
        // Sits on the switch's own node, so the tap area is the switch and not the whole row.
        popup.fbTap = toggle.Node.AddComponent<Button>();
        popup.fbText = Ui.Label(row, "FbText", new Vector2(270, -66), new Vector2(200, 50), "", Ui.SmallSize, UiColors.White, bold: true);
        return root;
    }
}
