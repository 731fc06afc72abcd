using System.Numerics;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// Builds "view/TalkBubblePopover" and its rows ("view/TalkBubbleItem"): a navy card that hangs
/// from its top-left corner, with a scrolling list of the phrases, each a light row with its text.
/// </summary>
public static class TalkBubblePopoverTemplate
{
    public const string ItemPath = "view/TalkBubbleItem";
    public const int VisibleRows = 5;
    public static readonly Vector2 Size = new(560, VisibleRows * TalkBubblePopover.RowHeight + 40);

    public static Node Build(Node root)
    {
        root.Size = Size;
        root.Pivot = new Vector2(0, 1);
        var centre = new Vector2(Size.X / 2, -Size.Y / 2);
        Ui.Card(root, "Shadow", centre + new Vector2(8, -10), Size, UiColors.NavyDeep.WithAlpha(0.5f), radius: 40).RaycastTarget = false;
        Ui.Card(root, "Card", centre, Size, UiColors.Navy, radius: 40);

        var popover = root.AddComponent<TalkBubblePopover>();
        var list = Ui.Box(root, "ItemList", centre, Size - new Vector2(40, 40));
        var content = list.AddChild("Content");
        list.AddComponent(new ScrollView { Content = content, Vertical = true });
        popover.itemList = list.AddComponent<ItemList>();
        return root;
    }

    public static Node BuildItem(Node root)
    {
        var size = new Vector2(Size.X - 40, TalkBubblePopover.RowHeight);
        root.Size = size;
        root.Pivot = new Vector2(0.5f, 1f);
        // Taps on the face reach the row's button.
        Ui.Card(root, "Face", new Vector2(0, -size.Y / 2), size - new Vector2(0, 12), UiColors.OffWhite, radius: 34);
        root.AddComponent<Button>();
        Ui.Label(root, TalkBubble.TextName, new Vector2(0, -size.Y / 2), new Vector2(size.X - 60, 90), "", Ui.BodySize, UiColors.Ink, bold: true);
        return root;
    }
}
