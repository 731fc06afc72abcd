using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The game's message box: a text and the answer buttons of its type. Every button closes it
/// first; handlers that callers add run after that, while the alert still exists until the end
/// of the frame.
/// </summary>
public sealed class AlertPopup : BasePopup
{
    public Text descTxt = null!;
    public Button yesBtn = null!;
    public Button noBtn = null!;
    public Button okBtn = null!;
    public Button closeBtn = null!;
    /// <summary>What the back key presses; the close button unless a caller names another (the pause alert's resume).</summary>
    public Button? backBtn;

    /// <summary>Creates an alert from its template; null only when the popup layer is missing.</summary>
    public static AlertPopup? create() => createPopup<AlertPopup>(PopupPath.Alert);

    public void show(AlertType type, bool animated)
    {
        base.show(animated);
        yesBtn.Node.SetActive(type == AlertType.YesNoBtn);
        noBtn.Node.SetActive(type == AlertType.YesNoBtn);
        okBtn.Node.SetActive(type == AlertType.OKBtn);
        foreach (var button in new[] { yesBtn, noBtn, okBtn, closeBtn }) button.OnClick += remove;
    }

    public override void show(bool animated) => show(AlertType.OKBtn, animated);

    /// <summary>Opens an OK alert with a text, not animated; null when there is no popup layer.</summary>
    public static AlertPopup? showMessage(string text)
    {
        var alert = create();
        if (alert == null) return null;
        alert.show(AlertType.OKBtn, false);
        alert.setDesc(text);
        return alert;
    }

    /// <summary>Sets the message (already translated).</summary>
    public void setDesc(string text) => descTxt.Value = text;

    /// <summary>Gives a button the label of another text key.</summary>
    public static void relabel(Button button, string key) => Ui.LabelOf(button)?.updateText(key);

    /// <summary>Back closes an alert the way its close button (or its named back button) does; an alert without one stays.</summary>
    public override bool onBackPressed()
    {
        var button = backBtn ?? closeBtn;
        if (!button.Node.ActiveInHierarchy) return true;
        button.Click();
        return true;
    }

    protected override void OnDestroy()
    {
        foreach (var button in new[] { yesBtn, noBtn, okBtn, closeBtn }) button?.RemoveAllListeners();
        base.OnDestroy();
    }
}
