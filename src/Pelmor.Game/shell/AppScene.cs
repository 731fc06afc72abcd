using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Lays out the app's one scene: the main canvas with the menu background, the screen layer, the
/// transition cover, the popup layer and the popover layer (in drawing order), and the scene
/// objects that live for the whole run: the game manager with the bot roster and the backend client.
/// </summary>
public static class AppScene
{
    public static readonly Vector2 CanvasSize = new(1080, 1920);

    public static GameManager Build(Scene scene, BootOptions options)
    {
        ShellTemplates.Register(scene.Resources);

        var canvas = scene.CreateNode("MainCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasGroup>();
        canvas.LocalPosition = CanvasSize / 2;
        canvas.Size = CanvasSize;

        var background = Ui.Picture(canvas, "Background", "ui/menu_bg", Vector2.Zero, CanvasSize, UiColors.NavyDeep).Node;
        background.GetComponent<Image>()!.PreserveAspect = false;
        background.GetComponent<Image>()!.Shape = ImageShape.Rectangle;

        var screens = Ui.Box(canvas, "ScreenContainer", Vector2.Zero, CanvasSize);
        screens.AddComponent<CanvasGroup>();

        BuildCover(canvas);

        var popups = Ui.Box(canvas, "PopupContainer", Vector2.Zero, CanvasSize);
        popups.SetActive(false);

        // Popovers place themselves from the layer's top-left corner.
        var popovers = Ui.Box(canvas, "PopoverContainer", new Vector2(-CanvasSize.X / 2, CanvasSize.Y / 2), CanvasSize);
        popovers.Pivot = new Vector2(0, 1);

        scene.CreateNode("ServerConnector").AddComponent<ServerConnector>();

        var root = scene.CreateNode("GameManager");
        root.AddComponent<BotDB>();
        var manager = new GameManager
        {
            mainCanvas = canvas,
            screenContainer = screens,
            popupContainer = popups,
            popoverContainer = popovers,
            background = background,
            options = options,
        };
        root.AddComponent(manager);
        return manager;
    }

    /// <summary>The cover that sweeps across between two screens: the navy ground with the logo.</summary>
    private static void BuildCover(Node canvas)
    {
        var cover = Ui.Box(canvas, BaseScreen.TransEffectName, Vector2.Zero, CanvasSize);
        // Taps during a transition land on the cover, never on the screens under it.
        cover.AddComponent(new Image { Color = UiColors.NavyDeep });
        Ui.Card(cover, "Stripe", new Vector2(0, -150), new Vector2(CanvasSize.X, 14), UiColors.Yellow, radius: 0).RaycastTarget = false;
        Ui.Picture(cover, "Logo", "ui/logo", new Vector2(0, 40), new Vector2(720, 234), UiColors.NavyDeep);
        cover.SetActive(false);
    }
}
