using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Builds "view/LangPopover" and its entries ("view/LangItem"). The popover hangs from its
/// top-left corner: a navy card holding one row per language, each with its flag, its name
/// ("txt") and a tick ("selectedImg") on the current one.
/// </summary>
public static class LangPopoverTemplate
{
    public const string ItemPath = "view/LangItem";
    public static readonly Vector2 Size = new(460, 2 * LangPopover.RowHeight + 40);

    public static Node Build(Node root)
    {
        root.Size = Size;
        root.Pivot = new Vector2(0, 1);
        var centre = new Vector2(Size.X / 2, -Size.Y / 2);
        Ui.Card(root, "Shadow", centre + new Vector2(8, -10), Size, UiColors.NavyDeep.WithAlpha(0.5f), radius: 40).RaycastTarget = false;
        Ui.Card(root, "Card", centre, Size, UiColors.Navy, radius: 40);

        var popover = root.AddComponent<LangPopover>();
        var list = Ui.Box(root, "ItemList", centre, Size - new Vector2(40, 40));
        var content = list.AddChild("Content");
        list.AddComponent(new ScrollView { Content = content, Vertical = true });
        popover.itemList = list.AddComponent<ItemList>();
        return root;
    }

    public static Node BuildItem(Node root)
    {
        var size = new Vector2(Size.X - 40, LangPopover.RowHeight);
        root.Size = size;
        root.Pivot = new Vector2(0.5f, 1f);
        // Taps on the face reach the row's button.
        Ui.Card(root, "Face", new Vector2(0, -size.Y / 2), size - new Vector2(0, 12), UiColors.NavyLight, radius: 30);
        root.AddComponent<Button>();
        var flag = Ui.Picture(root, SettingsPopup.LangFlagName, "ui/flag_english", new Vector2(-size.X / 2 + 75, -size.Y / 2), new Vector2(84, 56));
        flag.CornerRadius = 6;
        Ui.Label(root, LangPopover.TextName, new Vector2(45, -size.Y / 2), new Vector2(210, 80), "", Ui.BodySize, UiColors.White, bold: true,
            align: TextAlign.Left);
        var selected = Ui.Box(root, LangPopover.SelectedName, new Vector2(size.X / 2 - 60, -size.Y / 2), new Vector2(70, 70));
        selected.AddComponent(new Image { Shape = ImageShape.Ellipse, Color = UiColors.Yellow, RaycastTarget = false });
        var tick = Ui.Picture(selected, "Tick", "ui/icon_check", Vector2.Zero, new Vector2(46, 46), UiColors.Ink);
        tick.Color = UiColors.Ink;
        selected.SetActive(false);
        return root;
    }
}
