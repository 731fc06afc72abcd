using System.Numerics;
using Pelmor.Game.Services;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Shell;

/// <summary>
/// A full screen. One is on display at a time; the next one slides in behind a cover that sweeps
/// across from the right, and the old one is destroyed under it. Screens are built from templates
/// by path and parked off-canvas until shown.
/// </summary>
public abstract class BaseScreen : Component
{
    public const string TransEffectName = "TransEffect";

    /// <summary>Where a created screen waits, out of sight, until it is shown.</summary>
    public static readonly Vector2 ParkedPosition = new(-5000, -5000);

    public const float CoverInSeconds = 0.3f;
    public const float CoverOutSeconds = 0.5f;
    public const float CoverOffset = 2500f;

    // Per thread: a scene runs on one thread, and headless scenes (the simulator) run side by side.
    [ThreadStatic] private static BaseScreen? _currentScreen;
    [ThreadStatic] private static BaseScreen? _prevScreen;
    [ThreadStatic] private static Node? _container;
    [ThreadStatic] private static Node? _mainCanvas;
    [ThreadStatic] private static Node? _transEffect;
    [ThreadStatic] private static Node? _background;
    // Screens left by changes whose cover has not yet slid in; the next swap destroys them all.
    [ThreadStatic] private static List<BaseScreen>? _leaving;

    private static List<BaseScreen> leaving => _leaving ??= new List<BaseScreen>();

    /// <summary>The screen on display; a screen of a scene that is gone does not count.</summary>
    public static BaseScreen? currentScreen
    {
        get => _currentScreen is { IsDestroyed: false } ? _currentScreen : null;
        set => _currentScreen = value;
    }

    public static BaseScreen? prevScreen { get => _prevScreen; set => _prevScreen = value; }
    /// <summary>Parent of all screens.</summary>
    public static Node? container { get => _container; set => _container = value; }
    /// <summary>The main canvas; its input is off while the cover moves.</summary>
    public static Node? mainCanvas { get => _mainCanvas; set => _mainCanvas = value; }
    /// <summary>The transition cover.</summary>
    public static Node? transEffect { get => _transEffect; set => _transEffect = value; }
    /// <summary>The menu background: every screen change shows it, the match screen hides it.</summary>
    public static Node? background { get => _background; set => _background = value; }

    public string path = "";
    public bool isBusy;

    /// <summary>True while the cover is on its way in or out.</summary>
    public static bool isTransitionRunning => transEffect is { IsDestroyed: false } cover && cover.ActiveSelf;

    public static BaseScreen? createScreen(string screenPath)
    {
        Log.Debug("BaseScreen createScreen " + screenPath);
        if (container == null)
        {
            Log.Error("BaseScreen createScreen:: no screen container");
            return null;
        }
        var node = container.Scene.Resources.Instantiate(screenPath, container);
        var screen = node?.GetComponent<BaseScreen>();
        if (screen == null)
        {
            Log.Error("BaseScreen createScreen:: the template " + screenPath + " holds no screen");
            node?.Destroy();
            return null;
        }
        screen.path = screenPath;
        node!.LocalPosition = ParkedPosition;
        return screen;
    }

    protected override void Awake()
    {
        if (transEffect == null || transEffect.IsDestroyed) transEffect = FindCover(Scene);
        // A screen built while the cover is moving must not cut the running transition short.
        if (!isTransitionRunning || currentScreen == null) transEffect?.SetActive(false);
    }

    private static Node? FindCover(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            if (root.Name == TransEffectName) return root;
            var found = root.FindDeep(TransEffectName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Makes this the current screen; subclasses call it first (when not busy) and then fill themselves.</summary>
    public virtual void show()
    {
        if (isBusy) return;
        isBusy = true;
        if (background is { IsDestroyed: false }) background.SetActive(true);

        // Only a screen of this scene is replaced: headless scenes stepped in turn on one thread
        // (the simulator, tests) each keep their own.
        if (currentScreen != null && currentScreen != this && currentScreen.Scene == Scene)
        {
            InputBlock.Set(mainCanvas, true);
            // The screen being left is fixed now: a second change that starts under the cover
            // (a double refresh) must not leave this one alive behind the new one.
            leaving.Add(currentScreen);
            prevScreen = currentScreen;
            currentScreen = this;
            var cover = transEffect;
            if (cover == null)
            {
                FinishSwap();
                Unblock();
            }
            else
            {
                // A change already under way hands its cover over to this one: its own swap
                // and unblocking never run, and this swap removes every screen left meanwhile.
                var underWay = cover.ActiveSelf;
                Scene.Tweens.KillTarget(cover);
                if (!underWay) cover.LocalPosition = new Vector2(CoverOffset, 0);
                cover.SetActive(true);
                // Real time: a frozen match (time scale 0) must never stall the menus.
                Scene.Tweens.Move(cover, new Vector2(0, 0), CoverInSeconds).SetUnscaled().OnComplete(() =>
                {
                    FinishSwap();
                    Scene.Tweens.Move(cover, new Vector2(-CoverOffset, 0), CoverOutSeconds).SetUnscaled().OnComplete(() =>
                    {
                        cover.SetActive(false);
                        Unblock();
                    });
                });
            }
        }
        else
        {
            currentScreen = this;
            Node.LocalPosition = Vector2.Zero;
            isBusy = false;
        }
        AnalyticsManager.ScreenLog(path);
    }

    private void FinishSwap()
    {
        foreach (var old in leaving)
            if (old != this && !old.IsDestroyed) old.Node.Destroy();
        leaving.Clear();
        if (!IsDestroyed) Node.LocalPosition = Vector2.Zero;
    }

    private void Unblock()
    {
        InputBlock.Set(mainCanvas, false);
        isBusy = false;
    }

    /// <summary>Rebuilds the current screen from its path (after a language change), with the usual transition.</summary>
    public static void updateCurrentScreen()
    {
        if (currentScreen == null || currentScreen.IsDestroyed) return;
        createScreen(currentScreen.path)?.show();
    }

    /// <summary>
    /// What the back key does on this screen; false lets the game manager fall back to the main
    /// screen. Screens with their own back button press it.
    /// </summary>
    public virtual bool onBackPressed() => false;

    protected override void OnDestroy()
    {
        if (currentScreen == this) currentScreen = null;
        if (prevScreen == this) prevScreen = null;
    }

    /// <summary>Forgets the screens and layers of a scene that is gone (a new run, tests).</summary>
    internal static void reset()
    {
        _currentScreen = _prevScreen = null;
        _leaving?.Clear();
        _container = _mainCanvas = _transEffect = _background = null;
    }
}
