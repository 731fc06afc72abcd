using System.Numerics;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The small set of pieces every menu layout is built from: boxes, cards, labels, pictures and
/// buttons, in layout units (y up, a child's position is its centre in the parent's space).
/// Pictures come from content/ by path; where one is missing the flat shape still reads well.
/// </summary>
public static class Ui
{
    /// <summary>Text sizes of the menus: body text stays between 40 and 64, titles above.</summary>
    public const float TitleSize = 84f;
    public const float HeadingSize = 64f;
    public const float BodySize = 48f;
    public const float SmallSize = 40f;

    /// <summary>Outer margin of cards and bars from the canvas edge.</summary>
    public const float Margin = 50f;

    /// <summary>Drawn buttons are 3.5 times as wide as high; kept so their rounded ends stay round.</summary>
    public const float ButtonAspect = 3.5f;

    /// <summary>
    /// Makes a screen or popup root span the canvas from its bottom-left corner and returns a child
    /// at the canvas centre, from which its layout is placed.
    /// </summary>
    public static Node Root(Node root)
    {
        root.Size = AppScene.CanvasSize;
        root.Pivot = Vector2.Zero;
        return Centre(root);
    }

    /// <summary>A child at the centre of a canvas-sized node.</summary>
    public static Node Centre(Node canvasSized)
    {
        var centre = canvasSized.AddChild("Layout");
        centre.LocalPosition = AppScene.CanvasSize / 2;
        centre.Size = AppScene.CanvasSize;
        return centre;
    }

    public static Node Box(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.Size = size;
        return node;
    }

    /// <summary>A rounded card; it catches the pointer so taps on it do not fall through.</summary>
    public static Image Card(Node parent, string name, Vector2 position, Vector2 size, Color color, float radius = 44f)
    {
        var node = Box(parent, name, position, size);
        return node.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = radius, Color = color });
    }

    /// <summary>A label that shrinks to fit its box.</summary>
    public static Text Label(Node parent, string name, Vector2 position, Vector2 size, string value, float fontSize,
        Color color, bool bold = false, TextAlign align = TextAlign.Center, bool wrap = false, bool rim = true)
    {
        var node = Box(parent, name, position, size);
        var text = node.AddComponent(new Text
        {
            Value = value, FontSize = fontSize, Color = color, Bold = bold, Align = align, Wrap = wrap,
            // Headings and big numbers are set in the display face; running text stays in the reading face.
            Display = bold && fontSize >= HeadingSize && !wrap,
        });
        // Big light titles get a dark rim so they stay readable over the bright parts of the background.
        if (rim && bold && fontSize >= HeadingSize && color.R + color.G + color.B > 2.4f) text.Outline = UiColors.TextShadow;
        node.AddComponent(new FitText { maxFontSize = fontSize }).Refit();
        return text;
    }

    /// <summary>A label showing the translation of a key, redrawn by its localiser.</summary>
    public static Text KeyLabel(Node parent, string name, Vector2 position, Vector2 size, string key, float fontSize,
        Color color, bool bold = false, TextAlign align = TextAlign.Center, bool wrap = false, bool rim = true)
    {
        var text = Label(parent, name, position, size, "", fontSize, color, bold, align, wrap, rim);
        // Translated at once, so the first frame already shows it.
        TextLocalizer.On(text.Node, key).updateText(key);
        text.Node.GetComponent<FitText>()!.Refit();
        return text;
    }

    /// <summary>A picture from content/, aspect kept; a flat tinted box where the file is missing.</summary>
    public static Image Picture(Node parent, string name, string spritePath, Vector2 position, Vector2 size,
        Color? fallback = null, bool raycast = false)
    {
        var node = Box(parent, name, position, size);
        var sprite = parent.Scene.Resources.LoadSprite(spritePath);
        return node.AddComponent(new Image
        {
            Sprite = sprite,
            PreserveAspect = true,
            RaycastTarget = raycast,
            Shape = ImageShape.RoundedRectangle,
            CornerRadius = Math.Min(size.X, size.Y) * 0.12f,
            Color = sprite != null ? Color.White : fallback ?? UiColors.NavyLight,
        });
    }

    /// <summary>A full-width sized button of a drawn style with a translated label and an optional icon.</summary>
    public static Button TextButton(Node parent, string name, ButtonStyle style, Vector2 position, float width,
        string labelKey, string? iconPath = null)
    {
        var size = new Vector2(width, width / ButtonAspect);
        var node = Box(parent, name, position, size);
        var sprite = parent.Scene.Resources.LoadSprite(SpritePath(style));
        node.AddComponent(new Image
        {
            Sprite = sprite,
            Shape = ImageShape.RoundedRectangle,
            CornerRadius = size.Y / 2,
            Color = sprite != null ? Color.White : FlatColor(style),
        });
        var button = node.AddComponent<Button>();

        var labelLeft = -size.X / 2 + size.Y * 0.4f;
        if (iconPath != null)
        {
            var iconSize = size.Y * 0.5f;
            var icon = Picture(node, "Icon", iconPath, new Vector2(-size.X / 2 + size.Y * 0.55f, size.Y * 0.04f), new Vector2(iconSize, iconSize), LabelColor(style));
            icon.Color = LabelColor(style);
            labelLeft = icon.Node.LocalPosition.X + iconSize * 0.7f;
        }
        var labelRight = size.X / 2 - size.Y * 0.4f;
        var labelWidth = labelRight - labelLeft;
        var fontSize = Math.Clamp(size.Y * 0.36f, SmallSize, HeadingSize);
        KeyLabel(node, "Label", new Vector2((labelLeft + labelRight) / 2, size.Y * 0.04f), new Vector2(labelWidth, size.Y * 0.6f),
            labelKey, fontSize, LabelColor(style), bold: true, rim: false);
        return button;
    }

    /// <summary>A tile button: an icon above a translated label, on a flat rounded face (or none).</summary>
    public static Button TileButton(Node parent, string name, Vector2 position, Vector2 size, string iconPath, string labelKey,
        Color face, Color ink)
    {
        var node = Box(parent, name, position, size);
        node.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 40, Color = face });
        var button = node.AddComponent<Button>();
        var iconSize = size.Y * 0.42f;
        var icon = Picture(node, "Icon", iconPath, new Vector2(0, size.Y * 0.18f), new Vector2(iconSize, iconSize), ink);
        icon.Color = ink;
        KeyLabel(node, "Label", new Vector2(0, -size.Y * 0.27f), new Vector2(size.X - 40, size.Y * 0.34f), labelKey, SmallSize + 4, ink, bold: true);
        return button;
    }

    /// <summary>A round icon button (close, previous, next, back).</summary>
    public static Button IconButton(Node parent, string name, string iconPath, Vector2 position, float diameter,
        Color background, Color iconColor)
    {
        var node = Box(parent, name, position, new Vector2(diameter, diameter));
        node.AddComponent(new Image { Shape = ImageShape.Ellipse, Color = background });
        var button = node.AddComponent<Button>();
        var icon = Picture(node, "Icon", iconPath, Vector2.Zero, new Vector2(diameter * 0.62f, diameter * 0.62f), iconColor);
        icon.Color = iconColor;
        return button;
    }

    /// <summary>The label of a button built here, for relabelling.</summary>
    public static TextLocalizer? LabelOf(Button button) => button.Node.Find("Label")?.GetComponent<TextLocalizer>();

    public static string SpritePath(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => "ui/btn_primary",
        ButtonStyle.Secondary => "ui/btn_secondary",
        ButtonStyle.Danger => "ui/btn_danger",
        _ => "ui/btn_neutral",
    };

    public static Color LabelColor(ButtonStyle style) => style is ButtonStyle.Primary or ButtonStyle.Neutral ? UiColors.Ink : UiColors.White;

    private static Color FlatColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => UiColors.Yellow,
        ButtonStyle.Secondary => UiColors.Blue,
        ButtonStyle.Danger => UiColors.Red,
        _ => UiColors.OffWhite,
    };
}
