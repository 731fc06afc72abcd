using System.Numerics;
using Pelmor.Game.Hud;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Wires the screen, popup and cover layers into the scene, registers the templates of the shell's
/// screens and popups, and answers the back button (Escape): it closes the top popup, or hands the
/// press to the current screen.
/// </summary>
public sealed class ScreenManager : Component
{
    public static ScreenManager? instance { get; private set; }

    /// <summary>Builds the layers and registers the templates; call once per scene.</summary>
    public static ScreenManager init(Scene scene)
    {
        RegisterTemplates(scene);

        var main = scene.CreateNode("MainCanvas");
        main.AddComponent<Canvas>().SortOrder = 0;
        var mainGroup = main.AddComponent<CanvasGroup>();
        var screens = main.AddChild("Screens");
        var screensGroup = screens.AddComponent<CanvasGroup>();

        var popups = scene.CreateNode("Popups");
        popups.AddComponent<Canvas>().SortOrder = 10;
        popups.SetActive(false);

        var cover = scene.CreateNode("TransEffect");
        cover.AddComponent<Canvas>().SortOrder = 20;
        cover.Size = new Vector2(1080, 1920);
        cover.Pivot = Vector2.Zero;
        var coverImage = cover.AddComponent<Image>();
        coverImage.Color = new Color(0.05f, 0.09f, 0.14f);
        cover.SetActive(false);

        BaseScreen.container = screens;
        BaseScreen.mainCanvas = mainGroup;
        BaseScreen.transEffect = cover;
        BasePopup.container = popups;
        BasePopup.screenContainer = screensGroup;

        var manager = scene.CreateNode("ScreenManager").AddComponent<ScreenManager>();
        instance = manager;
        return manager;
    }

    /// <summary>Creates and shows a screen; false when there is no template for the path.</summary>
    public static bool showScreen(string screenPath)
    {
        var screen = BaseScreen.createScreen(screenPath);
        if (screen == null) return false;
        screen.show();
        return true;
    }

    protected override void Update()
    {
        if (!Scene.Input.WasPressed(Key.Escape)) return;
        Scene.Input.Consume(Key.Escape);
        var open = BasePopup.popups;
        if (open.Count > 0)
        {
            if (open[^1] is AlertPopup alert) Dismiss(alert);
            return;
        }
        BaseScreen.currentScreen?.onBackPressed();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Back on an alert answers it the way its close button would, or with its only button.
    private static void Dismiss(AlertPopup alert)
    {
        if (alert.closeBtn.Node.ActiveSelf) alert.closeBtn.Click();
        else if (alert.noBtn.Node.ActiveSelf) alert.noBtn.Click();
        else if (alert.okBtn.Node.ActiveSelf) alert.okBtn.Click();
    }

    private static void RegisterTemplates(Scene scene)
    {
        var resources = scene.Resources;
        if (!resources.HasTemplate(ScreenPath.Match)) resources.RegisterTemplate(ScreenPath.Match, MatchScreen.Build);
        if (!resources.HasTemplate(PopupPath.Alert)) resources.RegisterTemplate(PopupPath.Alert, AlertPopup.Build);
    }
}
