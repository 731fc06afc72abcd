using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>The generic message box: a text and yes/no, OK and close buttons.</summary>
public sealed class AlertPopup : BasePopup
{
    public Text descTxt { get; private set; } = null!;
    public Button yesBtn { get; private set; } = null!;
    public Button noBtn { get; private set; } = null!;
    public Button okBtn { get; private set; } = null!;
    public Button closeBtn { get; private set; } = null!;

    /// <summary>Shows the alert with the buttons of its type; every button closes it before the callers' handlers run.</summary>
    public void show(AlertType type, bool animated)
    {
        base.show(animated);
        yesBtn.Node.SetActive(type == AlertType.YesNoBtn);
        noBtn.Node.SetActive(type == AlertType.YesNoBtn);
        okBtn.Node.SetActive(type == AlertType.OKBtn);
        foreach (var b in new[] { yesBtn, noBtn, okBtn, closeBtn }) b.OnClick += remove;
    }

    /// <summary>Relabels a button with the translation of a text key.</summary>
    public static void relabel(Button button, string key)
    {
        var label = button.Node.GetComponentInChildren<Text>();
        if (label != null) label.Value = MatchText.translate(key);
    }

    protected override void OnDestroy()
    {
        foreach (var b in new[] { yesBtn, noBtn, okBtn, closeBtn }) b?.RemoveAllListeners();
    }

    /// <summary>Opens an OK alert with a text; null when there is no popup layer.</summary>
    public static AlertPopup? showMessage(string text)
    {
        if (createPopup(PopupPath.Alert) is not AlertPopup alert) return null;
        alert.show(AlertType.OKBtn, false);
        alert.descTxt.Value = text;
        return alert;
    }

    /// <summary>Builds the alert (its template): a dimmed backdrop and a panel with the text and buttons.</summary>
    internal static Node Build(Node node)
    {
        node.Size = new Vector2(1080, 1920);
        node.Pivot = Vector2.Zero;
        var dim = node.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.55f);

        var panel = node.AddChild("Panel");
        panel.LocalPosition = new Vector2(540, 960);
        panel.Size = new Vector2(860, 520);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Shape = ImageShape.RoundedRectangle;
        panelImage.CornerRadius = 36f;
        panelImage.Color = new Color(0.13f, 0.16f, 0.22f, 0.97f);

        var desc = panel.AddChild("Desc");
        desc.LocalPosition = new Vector2(0, 70);
        desc.Size = new Vector2(760, 240);
        var descText = desc.AddComponent<Text>();
        descText.FontSize = 52f;
        descText.Wrap = true;
        descText.Color = Color.White;

        var alert = node.AddComponent<AlertPopup>();
        alert.descTxt = descText;
        alert.yesBtn = MakeButton(panel, "YesBtn", "YES", new Vector2(-200, -150), new Color(0.18f, 0.62f, 0.3f));
        alert.noBtn = MakeButton(panel, "NoBtn", "NO", new Vector2(200, -150), new Color(0.75f, 0.22f, 0.2f));
        alert.okBtn = MakeButton(panel, "OkBtn", "OK", new Vector2(0, -150), new Color(0.18f, 0.45f, 0.8f));
        alert.closeBtn = MakeButton(panel, "CloseBtn", "X", new Vector2(380, 210), new Color(0.3f, 0.3f, 0.35f), 84f);
        return node;
    }

    private static Button MakeButton(Node parent, string name, string key, Vector2 position, Color color, float size = 0f)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.Size = size > 0 ? new Vector2(size, size) : new Vector2(320, 120);
        var image = node.AddComponent<Image>();
        image.Shape = size > 0 ? ImageShape.Ellipse : ImageShape.RoundedRectangle;
        image.Color = color;
        var labelNode = node.AddChild("Label");
        labelNode.Size = node.Size;
        var label = labelNode.AddComponent<Text>();
        label.Value = MatchText.translate(key);
        label.FontSize = 48f;
        label.Bold = true;
        label.Color = Color.White;
        return node.AddComponent<Button>();
    }
}
