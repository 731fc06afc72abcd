/*
 * Builds a self-contained scene in one call to Build, which creates a root canvas and hangs texts,
 * a moving ball and a button below it. After that, the endless tween drives the ball and the click
 * handler drives the button. The click count lives in a local variable captured by that handler,
 * so each Build starts again from 0.
 */
using System.Numerics;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>A small scene that shows the host works: a button that reacts to a click, a text, a tween.</summary>
public static class DemoScene
{
    public const string ButtonName = "DemoButton";
    public const string ClickedLogLine = "DemoScene button clicked";

    // The button walks through these colours, one per click.
    private static readonly Color[] ButtonColors =
    {
        new(1f, 0.83f, 0.30f), new(0.38f, 0.74f, 0.96f), new(0.94f, 0.27f, 0.18f), new(0.55f, 0.85f, 0.45f),
    };

    public static void Build(Scene scene)
    {
        var root = scene.CreateNode("Demo");
        root.AddComponent<Canvas>();
        // The position is half the size, so child positions count from the middle: the title at
        // (0, 640) lands at (540, 1600).
        root.LocalPosition = new Vector2(540, 960);
        root.Size = new Vector2(1080, 1920);
        root.AddComponent(new Image { Color = new Color(0.11f, 0.42f, 0.22f), RaycastTarget = false });

        AddText(root, "Title", "Pelmor", new Vector2(0, 640), 150, bold: true, new Color(1, 1, 1))
            .Outline = new Color(0.05f, 0.2f, 0.1f);
        AddText(root, "Letters", "Türkçe: ğüşıöçİĞÜŞÖÇ", new Vector2(0, 480), 60, bold: false, new Color(0.92f, 0.97f, 0.92f));

        // A ball rolling to and fro along a dotted track.
        var track = root.AddChild("Track");
        var line = track.AddComponent(new LineRenderer { Width = 14, DotSpacing = 40, Color = new Color(1, 1, 1, 0.25f), EndColor = new Color(1, 1, 1, 0.9f) });
        // The ball's start and its tween target repeat these two points; change them together or
        // the ball leaves its track.
        line.Points.Add(new Vector2(-360, 150));
        line.Points.Add(new Vector2(360, 150));
        var ball = root.AddChild("Ball");
        ball.LocalPosition = new Vector2(-360, 150);
        ball.Size = new Vector2(96, 96);
        ball.AddComponent(new Image { Shape = ImageShape.Ellipse, Color = Color.White, RaycastTarget = false });
        scene.Tweens.Move(ball, new Vector2(360, 150), 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var button = root.AddChild(ButtonName);
        button.LocalPosition = new Vector2(0, -260);
        button.Size = new Vector2(600, 170);
        var image = button.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 48, Color = ButtonColors[0] });
        var clicks = button.AddComponent<Button>();
        var label = AddText(button, "Label", "Tıkla!", Vector2.Zero, 64, bold: true, new Color(0.1f, 0.1f, 0.12f));
        // Replaces the 1000 × 96 box from AddText with the button's own 600 × 170.
        label.Node.Size = button.Size;

        var counter = AddText(root, "Counter", "0", new Vector2(0, -480), 72, bold: true, Color.White);

        var count = 0;
        clicks.OnClick += () =>
        {
            count++;
            label.Value = "Tıklandı: " + count;
            counter.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The count rises first, so the first click picks colour 1; the modulo wraps the
            // fourth click back to colour 0, the one shown at the start.
            image.Color = ButtonColors[count % ButtonColors.Length];
            Log.Debug(ClickedLogLine);
        };
    }

    private static Text AddText(Node parent, string name, string value, Vector2 position, float size, bool bold, Color color)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        // The box height follows the font size, so size 150 gets a box 225 high.
        node.Size = new Vector2(1000, size * 1.5f);
        return node.AddComponent(new Text { Value = value, FontSize = size, Bold = bold, Color = color });
    }
}
