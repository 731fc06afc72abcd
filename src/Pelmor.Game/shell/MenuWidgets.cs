using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The larger pieces the team, cup and settings layouts share, built from <see cref="Ui"/>'s
/// boxes and labels: a popup card with its title and close button, a title bar with a back
/// button, a text field, an on/off switch and a section heading.
/// </summary>
public static class MenuWidgets
{
    public const float FieldHeight = 104f;

    /// <summary>
    /// A popup's backdrop and card (the look of the alert), with a translated title at the top and
    /// the round close button at the top-right corner. Returns the card to lay the popup out on.
    /// </summary>
    public static (Node frame, Button close) PopupCard(Node root, Vector2 size, string titleKey)
    {
        var layout = Ui.Root(root);
        // Taps that miss the card land here, never on the screen below.
        Ui.Card(layout, "Backdrop", Vector2.Zero, new Vector2(1080 * 3, 1920 * 3), UiColors.Backdrop, radius: 0);

        var frame = Ui.Card(layout, "Frame", Vector2.Zero, size, UiColors.NavyDeep, radius: 60).Node;
        Ui.Card(frame, "Face", new Vector2(0, -6), size - new Vector2(28, 40), UiColors.OffWhite, radius: 48);
        Ui.Card(frame, "Accent", new Vector2(0, size.Y / 2 - 26), new Vector2(size.X - 160, 12), UiColors.Yellow, radius: 6);
        Ui.KeyLabel(frame, "Title", new Vector2(0, size.Y / 2 - 120), new Vector2(size.X - 300, 100), titleKey, Ui.HeadingSize, UiColors.Ink, bold: true);
        var close = AlertPopupTemplate.CloseButton(frame, new Vector2(size.X / 2 - 40, size.Y / 2 - 40));
        return (frame, close);
    }

    /// <summary>The bar across the top of a full screen: a back button on the left and a title.</summary>
    public static (Node bar, Button back, Text title) TitleBar(Node layout, string titleKey, float height = 200f)
    {
        var bar = Ui.Card(layout, "TitleBar", new Vector2(0, AppScene.CanvasSize.Y / 2 - height / 2), new Vector2(AppScene.CanvasSize.X, height),
            UiColors.NavyDeep.WithAlpha(0.9f), radius: 0).Node;
        var back = Ui.IconButton(bar, "BackBtn", "ui/icon_back", new Vector2(-AppScene.CanvasSize.X / 2 + 110, -6), 124, UiColors.NavyLight, UiColors.White);
        var title = Ui.KeyLabel(bar, "Title", new Vector2(40, -6), new Vector2(680, 110), titleKey, Ui.TitleSize * 0.85f, UiColors.White, bold: true);
        return (bar, back, title);
    }

    /// <summary>
    /// A caption above a one-line text field. The field shows the caption's text as its
    /// placeholder while empty and takes at most <paramref name="characterLimit"/> characters.
    /// </summary>
    public static InputField TextField(Node parent, string name, Vector2 position, float width, string captionKey, int characterLimit)
    {
        var row = Ui.Box(parent, name, position, new Vector2(width, FieldHeight + 64));
        Ui.KeyLabel(row, "Caption", new Vector2(0, FieldHeight / 2 + 8), new Vector2(width - 40, 52), captionKey, Ui.SmallSize, UiColors.Cloud,
            align: TextAlign.Left);

        var box = Ui.Card(row, "Field", new Vector2(0, -32), new Vector2(width, FieldHeight), UiColors.OffWhite, radius: 26).Node;
        var textWidth = width - 150;
        var text = Ui.Label(box, "Text", new Vector2(-width / 2 + 30 + textWidth / 2, 0), new Vector2(textWidth, FieldHeight - 24), "", Ui.BodySize,
            UiColors.Ink, align: TextAlign.Left);
        var placeholder = Ui.KeyLabel(box, "Placeholder", text.Node.LocalPosition, text.Node.Size, captionKey, Ui.BodySize, UiColors.NavyMist.WithAlpha(0.6f),
            align: TextAlign.Left);
        var pencil = Ui.Picture(box, "EditIcon", "ui/icon_edit", new Vector2(width / 2 - 60, 0), new Vector2(60, 60), UiColors.NavyMist);
        pencil.Color = UiColors.NavyMist;

        return box.AddComponent(new InputField
        {
            TextComponent = text,
            Placeholder = placeholder,
            CharacterLimit = characterLimit,
        });
    }

    /// <summary>An on/off switch drawn with the toggle pictures; the "on" face is its checkmark.</summary>
    public static Toggle Switch(Node parent, string name, Vector2 position)
    {
        var size = new Vector2(200, 105);
        var node = Ui.Box(parent, name, position, size);
        var off = parent.Scene.Resources.LoadSprite("ui/toggle_off");
        node.AddComponent(new Image
        {
            Sprite = off,
            Shape = ImageShape.RoundedRectangle,
            CornerRadius = size.Y / 2,
            Color = off != null ? Color.White : UiColors.Cloud,
        });
        var onFace = Ui.Box(node, "On", Vector2.Zero, size);
        var on = parent.Scene.Resources.LoadSprite("ui/toggle_on");
        onFace.AddComponent(new Image
        {
            Sprite = on,
            Shape = ImageShape.RoundedRectangle,
            CornerRadius = size.Y / 2,
            Color = on != null ? Color.White : UiColors.Green,
            RaycastTarget = false,
        });
        onFace.SetActive(false);
        return node.AddComponent(new Toggle { Checkmark = onFace });
    }

    /// <summary>A heading with a thin yellow rule under it, left-aligned across the given width.</summary>
    public static Text Heading(Node parent, string name, Vector2 position, float width, string key)
    {
        var text = Ui.KeyLabel(parent, name, position, new Vector2(width, 70), key, Ui.HeadingSize * 0.8f, UiColors.White, bold: true, align: TextAlign.Left);
        Ui.Card(parent, name + "Rule", position + new Vector2(-width / 2 + 70, -44), new Vector2(140, 8), UiColors.Yellow, radius: 4).RaycastTarget = false;
        return text;
    }

    /// <summary>A row of a settings list: an icon and a caption on the left.</summary>
    public static Node SettingRow(Node parent, string name, Vector2 position, float width, string iconPath, string captionKey)
    {
        var row = Ui.Box(parent, name, position, new Vector2(width, 130));
        var icon = Ui.Picture(row, "Icon", iconPath, new Vector2(-width / 2 + 60, 0), new Vector2(76, 76), UiColors.Navy);
        icon.Color = UiColors.Navy;
        Ui.KeyLabel(row, "Caption", new Vector2(-width / 2 + 130 + 180, 0), new Vector2(360, 90), captionKey, Ui.BodySize, UiColors.Ink, bold: true,
            align: TextAlign.Left);
        return row;
    }
}
