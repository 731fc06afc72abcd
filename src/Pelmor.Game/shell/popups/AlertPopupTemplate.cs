using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>Builds "view/AlertPopup": a dimmed backdrop, a light card with the message, the answer buttons and a close button.</summary>
public static class AlertPopupTemplate
{
    public static readonly Vector2 FrameSize = new(920, 680);

    public static Node Build(Node root)
    {
        var layout = Ui.Root(root);
        // The backdrop takes every tap that misses the card, so nothing reaches the screen below.
        Ui.Card(layout, "Backdrop", Vector2.Zero, new Vector2(1080 * 3, 1920 * 3), UiColors.Backdrop, radius: 0);

        var frame = Ui.Card(layout, "Frame", Vector2.Zero, FrameSize, UiColors.NavyDeep, radius: 60).Node;
        Ui.Card(frame, "Face", new Vector2(0, -6), FrameSize - new Vector2(28, 40), UiColors.OffWhite, radius: 48);
        Ui.Card(frame, "Accent", new Vector2(0, FrameSize.Y / 2 - 26), new Vector2(FrameSize.X - 160, 12), UiColors.Yellow, radius: 6);

        var desc = Ui.Label(frame, "Desc", new Vector2(0, 70), new Vector2(780, 340), "", Ui.BodySize, UiColors.Ink, wrap: true);

        const float buttonsY = -205;
        var yes = Ui.TextButton(frame, "YesBtn", ButtonStyle.Primary, new Vector2(-200, buttonsY), 370, "YES");
        var no = Ui.TextButton(frame, "NoBtn", ButtonStyle.Neutral, new Vector2(200, buttonsY), 370, "NO");
        var ok = Ui.TextButton(frame, "OkBtn", ButtonStyle.Primary, new Vector2(0, buttonsY), 460, "OK");
        // The light "no" face would vanish on the light card; a cooler tint sets it off.
        no.Node.GetComponent<Image>()!.Color = UiColors.Cloud;

        var close = CloseButton(frame, new Vector2(FrameSize.X / 2 - 40, FrameSize.Y / 2 - 40));

        var alert = root.AddComponent<AlertPopup>();
        alert.descTxt = desc;
        alert.yesBtn = yes;
        alert.noBtn = no;
        alert.okBtn = ok;
        alert.closeBtn = close;
        return root;
    }

    /// <summary>The drawn round close button, or a red disc with a cross where the picture is missing.</summary>
    public static Button CloseButton(Node parent, Vector2 position)
    {
        var node = Ui.Box(parent, "CloseBtn", position, new Vector2(112, 112));
        var sprite = parent.Scene.Resources.LoadSprite("ui/btn_close");
        node.AddComponent(new Image { Sprite = sprite, Shape = ImageShape.Ellipse, Color = sprite != null ? Color.White : UiColors.Red });
        if (sprite == null) Ui.Label(node, "Cross", Vector2.Zero, new Vector2(80, 80), "×", 72, UiColors.White, bold: true);
        return node.AddComponent<Button>();
    }
}
