using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Lays out the app's one scene: the main canvas with the menu background, the screen layer, the
/// transition cover, the popup layer and the popover layer (in drawing order), and the scene
/// objects that live for the whole run: the game manager with the bot roster and the backend
/// client. Every layer spans the 1080 × 1920 canvas from its bottom-left corner.
/// </summary>
public static class AppScene
{
    public static readonly Vector2 CanvasSize = new(1080, 1920);

    /// <summary>The layers of the main canvas.</summary>
    public sealed record Layers(Node canvas, Node background, Node screens, Node cover, Node popups, Node popovers)
    {
        /// <summary>Hands the layers to the screen, popup and popover bookkeeping.</summary>
        public void Wire()
        {
            BaseScreen.container = screens;
            BaseScreen.mainCanvas = canvas;
            BaseScreen.transEffect = cover;
            BaseScreen.background = background;
            BasePopup.container = popups;
            BasePopup.screenContainer = screens;
            BasePopover.container = popovers;
        }
    }

    public static GameManager Build(Scene scene, BootOptions options)
    {
        ShellTemplates.Register(scene.Resources);
        var layers = BuildLayers(scene);

        scene.CreateNode("ServerConnector").AddComponent<ServerConnector>();
        if (Net.NetManager.instance == null || Net.NetManager.instance.Scene != scene) Net.NetManager.Create(scene);

        var root = scene.CreateNode("GameManager");
        root.AddComponent<BotDB>();
        var manager = new GameManager
        {
            mainCanvas = layers.canvas,
            screenContainer = layers.screens,
            popupContainer = layers.popups,
            popoverContainer = layers.popovers,
            background = layers.background,
            options = options,
        };
        root.AddComponent(manager);
        return manager;
    }

    public static Layers BuildLayers(Scene scene)
    {
        var canvas = scene.CreateNode("MainCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasGroup>();
        canvas.Size = CanvasSize;
        canvas.Pivot = Vector2.Zero;

        var background = Layer(canvas, "Background");
        background.AddComponent(new Image { Color = UiColors.NavyDeep, RaycastTarget = false });
        background.AddComponent(new LatePicture { spritePath = "ui/menu_bg" });

        var screens = Layer(canvas, "ScreenContainer");
        screens.AddComponent<CanvasGroup>();

        var cover = BuildCover(canvas);

        var popups = Layer(canvas, "PopupContainer");
        popups.SetActive(false);

        // Popovers place themselves from the layer's top-left corner.
        var popovers = canvas.AddChild("PopoverContainer");
        popovers.Size = CanvasSize;
        popovers.Pivot = new Vector2(0, 1);
        popovers.LocalPosition = new Vector2(0, CanvasSize.Y);

        return new Layers(canvas, background, screens, cover, popups, popovers);
    }

    private static Node Layer(Node canvas, string name)
    {
        var node = canvas.AddChild(name);
        node.Size = CanvasSize;
        node.Pivot = Vector2.Zero;
        return node;
    }

    /// <summary>The cover that sweeps across between two screens: the navy ground with the logo.</summary>
    private static Node BuildCover(Node canvas)
    {
        var cover = Layer(canvas, BaseScreen.TransEffectName);
        // Taps during a transition land on the cover, never on the screens under it.
        cover.AddComponent(new Image { Color = UiColors.NavyDeep });
        var centre = Ui.Centre(cover);
        Ui.Card(centre, "Stripe", new Vector2(0, -150), new Vector2(CanvasSize.X, 14), UiColors.Yellow, radius: 0).RaycastTarget = false;
        Ui.Picture(centre, "Logo", "ui/logo", new Vector2(0, 40), new Vector2(720, 234), UiColors.NavyDeep);
        cover.SetActive(false);
        return cover;
    }
}
