using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The screen layers without the rest of the app, for a match started straight away (and match
/// tests): it lays out the layers, and answers the back key where no game manager does.
/// </summary>
public sealed class ScreenManager : Component
{
    // One per scene and thread, like the screen statics.
    [ThreadStatic] private static ScreenManager? _instance;

    public static ScreenManager? instance { get => _instance; private set => _instance = value; }

    /// <summary>Builds the layers and registers the match's templates; call once per scene.</summary>
    public static ScreenManager init(Scene scene)
    {
        ShellTemplates.RegisterForMatch(scene.Resources);
        var layers = AppScene.BuildLayers(scene);
        layers.Wire();
        var manager = scene.CreateNode("ScreenManager").AddComponent<ScreenManager>();
        instance = manager;
        return manager;
    }

    /// <summary>Creates and shows a screen; false when there is no template for the path.</summary>
    public static bool showScreen(string screenPath)
    {
        var container = BaseScreen.container;
        if (container != null && !container.Scene.Resources.HasTemplate(screenPath))
        {
            Log.Warning("ScreenManager showScreen:: " + screenPath + " is not available");
            return false;
        }
        var screen = BaseScreen.createScreen(screenPath);
        if (screen == null) return false;
        screen.show();
        return true;
    }

    protected override void Update()
    {
        if (GameManager.instance != null) return;
        if (Scene.Input.WasPressed(Key.Escape)) BackKey.press(Scene);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        BaseScreen.reset();
        BasePopup.reset();
        BasePopover.reset();
    }
}
