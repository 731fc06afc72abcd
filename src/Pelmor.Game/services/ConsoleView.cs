/*
 * Creates the console's node tree in code and hands the parts back by assigning them to the
 * Console it was given. Build comes first: it sizes the root, then adds the menu and the pages
 * under it. FillSystemPage comes after, because its rows go into the scroll content that Build
 * made. The private helpers each add a named child node with its components to a parent. Positions
 * are offsets from the parent's centre with y pointing up, and the class itself holds only
 * constants and colours.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Services;

/// <summary>
/// Builds the console's nodes on the 1080 × 1920 canvas: a menu bar across the top (buttons, then
/// the frame rate and memory line) and below it the pages, a translucent panel holding the log and
/// the system page. It draws above everything else in the game.
/// </summary>
public static class ConsoleView
{
    public const int SortOrder = 30000;
    /// <summary>
    /// Shared by the menu and the pages: the pages get what is left of the height, 1920 - 210 =
    /// 1710, so changing this moves both.
    /// </summary>
    public const float MenuHeight = 210f;
    public const float LogFontSize = 26f;
    public const float InfoFontSize = 28f;

    /// <summary>
    /// Alpha below 1 lets the game show through behind the log.
    /// </summary>
    private static readonly Color PanelColor = new(0.04f, 0.05f, 0.07f, 0.88f);
    private static readonly Color MenuColor = new(0.04f, 0.05f, 0.07f, 0.9f);
    private static readonly Color ButtonColor = new(0.22f, 0.26f, 0.32f);
    private static readonly Color AccentColor = new(1f, 0.83f, 0.3f);
    private static readonly Color LabelColor = new(0.5f, 0.72f, 1f);
    private static readonly Color LogColor = new(0.9f, 0.92f, 0.94f);
    private static readonly Color DimColor = new(0.62f, 0.66f, 0.72f);

    /// <summary>
    /// Attaches no button handlers and leaves the system page empty. Each call adds a new menu and
    /// new pages and reassigns the console's members, so run it once per console.
    /// </summary>
    public static void Build(Console console)
    {
        var root = console.Node;
        // A canvas already on the node is kept with its own sort order; SortOrder applies only to
        // one created here.
        if (root.GetComponent<Canvas>() == null) root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.LocalPosition = new Vector2(540, 960);
        root.Size = new Vector2(1080, 1920);

        var menu = console.menu = root.AddChild("menu");
        // The root's top edge is at 960, so a centre at 960 - 105 = 855 makes the bar span 750 to
        // 960.
        menu.LocalPosition = new Vector2(0, 960 - MenuHeight / 2);
        menu.Size = new Vector2(1080, MenuHeight);
        menu.AddComponent(new Image { Color = MenuColor });

        // Eight controls side by side across the top row.
        const float gap = 10f, rowY = 48f, height = 96f;
        // Nine gaps: seven between the controls and one at each edge. (1080 - 90) / 8 = 123.75
        // wide, which puts the centres from -468.125 for X(0) to 468.125 for X(7). Another control
        // means changing both the 8 and the 9.
        var width = (1080 - gap * 9) / 8;
        float X(int i) => -540 + gap + width / 2 + i * (width + gap);
        console.minBtn = AddButton(menu, "minBtn", "_", new Vector2(X(0), rowY), new Vector2(width, height));
        console.logBtn = AddButton(menu, "logBtn", "Log", new Vector2(X(1), rowY), new Vector2(width, height));
        console.sysBtn = AddButton(menu, "sysBtn", "System", new Vector2(X(2), rowY), new Vector2(width, height));
        console.clearBtn = AddButton(menu, "clearBtn", "Clear", new Vector2(X(3), rowY), new Vector2(width, height));
        console.warningTog = AddToggle(menu, "warningTog", "Warn", new Vector2(X(4), rowY), new Vector2(width, height));
        console.reportBtn = AddButton(menu, "reportBtn", "Send", new Vector2(X(5), rowY), new Vector2(width, height));
        console.shotBtn = AddButton(menu, "shotBtn", "Shot", new Vector2(X(6), rowY), new Vector2(width, height));
        console.closeBtn = AddButton(menu, "closeBtn", "X", new Vector2(X(7), rowY), new Vector2(width, height));

        // The 60-high texts span -86 to -26 in the menu, clear of the buttons, which span 0 to 96.
        const float statsY = -56f;
        AddText(menu, "fpsLabel", "FPS", new Vector2(-470, statsY), new Vector2(110, 60), 30, DimColor, TextAlign.Left);
        console.fpsTxt = AddText(menu, "fpsTxt", "-", new Vector2(-370, statsY), new Vector2(90, 60), 34, AccentColor, TextAlign.Left);
        AddText(menu, "memoryLabel", "Memory MB", new Vector2(-180, statsY), new Vector2(200, 60), 30, DimColor, TextAlign.Left);
        console.memoryTxt = AddText(menu, "memoryTxt", "-", new Vector2(-30, statsY), new Vector2(120, 60), 34, AccentColor, TextAlign.Left);
        console.statusTxt = AddText(menu, "statusTxt", "", new Vector2(290, statsY), new Vector2(460, 60), 26, DimColor, TextAlign.Right);

        var pagesHeight = 1920 - MenuHeight;
        var pages = console.pages = root.AddChild("pages");
        // Centre at -960 + 855 = -105, so the pages span -960 to 750 and meet the menu's lower
        // edge without overlapping it.
        pages.LocalPosition = new Vector2(0, -960 + pagesHeight / 2);
        pages.Size = new Vector2(1080, pagesHeight);
        // Catches the pointer so the game below does not react to touches on the console.
        pages.AddComponent(new Image { Color = PanelColor });

        var logPage = console.logPage = pages.AddChild("logPage");
        logPage.Size = pages.Size;
        var logText = AddScrollText(logPage, "logContainer", pages.Size - new Vector2(20, 20), out var logScroll);
        console.logContainer = logScroll;
        // Sits on the viewport, beside the clear image that catches the press, rather than on the
        // text that scrolls inside it.
        logScroll.Node.AddComponent(new ConsoleLogPointer(console));
        logText.Name = "logTxt";
        console.logTxt = logText.AddComponent(new Text
        {
            FontSize = LogFontSize, Align = TextAlign.TopLeft, Wrap = true, Color = LogColor,
        });

        // Covers the same area as the log page, and neither is hidden here, so which one shows is
        // decided outside this method.
        var systemPage = console.systemPage = pages.AddChild("systemPage");
        systemPage.Size = pages.Size;
        var rows = AddScrollText(systemPage, "systemContainer", pages.Size - new Vector2(20, 20), out var systemScroll);
        console.systemContainer = systemScroll;
        rows.Name = "infoRows";
        rows.AddComponent(new VerticalLayout { Spacing = 6, Padding = Padding.All(10), ChildAlignment = LayoutAlign.Start });
    }

    /// <summary>One row per fact: the name in the label colour, the value beside it, wrapped.</summary>
    public static void FillSystemPage(Console console, IReadOnlyList<ConsoleSystemPage.Entry> entries)
    {
        // Content is set only once Build has run. Rows are added without removing earlier ones, so
        // a second call would list the facts twice.
        var rows = console.systemContainer.Content!;
        var measurer = console.Scene.Services.TextMeasurer;
        const float labelWidth = 420f;
        // With content 1040 wide this gives 1040 - 420 - 40 = 580, and rows 1000 wide that leave
        // 20 free on each side.
        var valueWidth = rows.Size.X - labelWidth - 40;
        foreach (var e in entries)
        {
            // Measured with the same font size and width as the value text below; if they differ,
            // a wrapped value no longer fits its row.
            var height = WrappedTextHeight.Measure(measurer, e.Value, InfoFontSize, valueWidth, spareLines: 0);
            var row = rows.AddChild(e.Name);
            row.Size = new Vector2(labelWidth + valueWidth, height);
            // Takes the plain name, not the entry's Label, which carries colour markup; the colour
            // comes from LabelColor instead. The offsets place the two columns edge to edge: the
            // label spans -500 to -80, the value -80 to 500.
            var label = AddText(row, "label", e.Name + ":", new Vector2(-valueWidth / 2, 0), new Vector2(labelWidth, height), InfoFontSize, LabelColor, TextAlign.TopLeft);
            label.Bold = true;
            var value = AddText(row, "value", e.Value, new Vector2(labelWidth / 2, 0), new Vector2(valueWidth, height), InfoFontSize, LogColor, TextAlign.TopLeft);
            value.Wrap = true;
        }
        // Runs after the loop so the layout sees every row at its final height; it relies on the
        // VerticalLayout that Build put on this node.
        rows.GetComponent<VerticalLayout>()!.Rebuild();
    }

    /// <summary>A clipped, scrolled viewport whose content node comes back to be filled.</summary>
    private static Node AddScrollText(Node parent, string name, Vector2 size, out ScrollView scroll)
    {
        var viewport = parent.AddChild(name);
        viewport.Size = size;
        // Invisible, but it catches the presses and drags that scroll.
        viewport.AddComponent(new Image { Color = Color.Clear });
        viewport.AddComponent<RectMask>();
        var content = viewport.AddChild("content");
        // Ten units narrower than the viewport on each side. The height is only a starting value
        // equal to the viewport's.
        content.Size = new Vector2(size.X - 20, size.Y);
        scroll = viewport.AddComponent(new ScrollView { Content = content });
        return content;
    }

    /// <summary>
    /// The button and its background share one node, while the label is a child of the same size,
    /// centred on it.
    /// </summary>
    private static Button AddButton(Node parent, string name, string label, Vector2 position, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.Size = size;
        node.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 18, Color = ButtonColor });
        var button = node.AddComponent<Button>();
        var text = AddText(node, "label", label, Vector2.Zero, size, 32, Color.White, TextAlign.Center);
        text.Bold = true;
        return button;
    }

    private static Toggle AddToggle(Node parent, string name, string label, Vector2 position, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.Size = size;
        node.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 18, Color = ButtonColor });
        var check = node.AddChild("checkmark");
        // A thin bar near the lower edge: in a 96-high toggle its centre is at -40, so it spans
        // -44 to -36, under the label.
        check.LocalPosition = new Vector2(0, -size.Y / 2 + 8);
        check.Size = new Vector2(size.X - 24, 8);
        // Not a raycast target, so the bar does not take presses meant for the toggle beneath it.
        check.AddComponent(new Image { Color = AccentColor, RaycastTarget = false });
        var toggle = node.AddComponent(new Toggle { Checkmark = check });
        // The mark starts hidden, whatever state it was created in.
        check.SetActive(false);
        var text = AddText(node, "label", label, Vector2.Zero, size, 32, Color.White, TextAlign.Center);
        text.Bold = true;
        return toggle;
    }

    /// <summary>
    /// Wrapping and bold are not parameters; callers set them on the Text that comes back.
    /// </summary>
    private static Text AddText(Node parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.Size = size;
        return node.AddComponent(new Text { Value = value, FontSize = fontSize, Color = color, Align = align });
    }
}
