using System.Numerics;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// Builds a talk bubble beside a team's picture: the speech bubble (its tail towards the picture)
/// and, on the user's own side, the small button that opens the phrase list.
/// </summary>
public static class TalkBubbleTemplate
{
    public const string BubbleSprite = "ui/talk_bubble";
    public static readonly Vector2 BubbleSize = new(280, 140);
    public static readonly Vector2 ButtonSize = new(120, 76);

    /// <param name="parent">The panel the bubble belongs to.</param>
    /// <param name="position">Where the bubble's tail points, in the parent.</param>
    /// <param name="tailOnLeft">The bubble grows to the right of its tail (else to the left, mirrored).</param>
    /// <param name="buttonAt">The user's own bubble: where its button sits in the parent; null for a rival's bubble.</param>
    public static TalkBubble Build(Node parent, string name, Vector2 position, bool tailOnLeft, Vector2? buttonAt)
    {
        var root = parent.AddChild(name);
        var sprite = parent.Scene.Resources.LoadSprite(BubbleSprite);

        // The picture's tail sits near its bottom-left corner; the bubble hangs from there.
        var bubble = root.AddChild("Bubble");
        bubble.LocalPosition = position;
        var face = bubble.AddChild("Face");
        face.Size = BubbleSize;
        face.LocalPosition = new Vector2((tailOnLeft ? 1 : -1) * (BubbleSize.X / 2 - 36), BubbleSize.Y / 2);
        if (!tailOnLeft) face.LocalScale = new Vector2(-1, 1);
        face.AddComponent(new Image
        {
            Sprite = sprite,
            Shape = sprite != null ? ImageShape.Rectangle : ImageShape.RoundedRectangle,
            CornerRadius = 40,
            Color = sprite != null ? Color.White : UiColors.OffWhite,
            RaycastTarget = false,
        });
        // The text stays unmirrored, over the round part above the tail.
        var text = Ui.Label(bubble, TalkBubble.TextName, face.LocalPosition + new Vector2(0, 16), new Vector2(BubbleSize.X - 50, 76), "",
            Ui.SmallSize, UiColors.Ink, bold: true, wrap: true);
        text.Node.GetComponent<FitText>()?.Refit();

        Button? button = null;
        if (buttonAt is { } at)
        {
            var node = Ui.Box(root, "TalkBtn", at, ButtonSize);
            node.AddComponent(new Image
            {
                Sprite = sprite,
                Shape = sprite != null ? ImageShape.Rectangle : ImageShape.RoundedRectangle,
                Color = sprite != null ? Color.White : UiColors.OffWhite,
            });
            Ui.Label(node, "Dots", new Vector2(0, 10), new Vector2(90, 50), "...", Ui.SmallSize, UiColors.Ink, bold: true);
            button = node.AddComponent<Button>();
        }

        return root.AddComponent(new TalkBubble { bubble = bubble, btn = button, isMyTeam = buttonAt != null });
    }
}
