using System.Numerics;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// A full screen built from a template. One screen is current at a time; showing another slides a
/// cover over the old one, destroys it under the cover and slides the cover away.
/// </summary>
public abstract class BaseScreen : Component
{
    /// <summary>Where screens wait, out of sight, between creation and showing.</summary>
    private static readonly Vector2 HiddenPosition = new(-5000, -5000);

    private static BaseScreen? _currentScreen;

    /// <summary>The screen on display; a screen of a scene that is gone does not count.</summary>
    public static BaseScreen? currentScreen
    {
        get => _currentScreen is { IsDestroyed: false } ? _currentScreen : null;
        private set => _currentScreen = value;
    }

    public static BaseScreen? prevScreen { get; private set; }
    /// <summary>Parent of all screens.</summary>
    public static Node? container { get; set; }
    /// <summary>The main canvas, whose input is blocked during a transition.</summary>
    public static CanvasGroup? mainCanvas { get; set; }
    /// <summary>The transition cover.</summary>
    public static Node? transEffect { get; set; }
    /// <summary>The menu background, shown by every screen change.</summary>
    public static Node? background { get; set; }

    public string path { get; private set; } = "";
    public bool isBusy { get; private set; }

    /// <summary>Creates a screen from its template, out of sight; null when the template is unknown.</summary>
    public static BaseScreen? createScreen(string screenPath)
    {
        Log.Debug("BaseScreen createScreen " + screenPath);
        if (container == null || container.IsDestroyed)
        {
            Log.Error("BaseScreen createScreen:: no screen container");
            return null;
        }
        var node = container.Scene.Resources.Instantiate(screenPath, container);
        var screen = node?.GetComponent<BaseScreen>();
        if (screen == null)
        {
            node?.Destroy();
            return null;
        }
        screen.path = screenPath;
        node!.LocalPosition = HiddenPosition;
        transEffect?.SetActive(false);
        return screen;
    }

    /// <summary>Makes this the current screen; subclasses call this first, then fill themselves.</summary>
    public virtual void show()
    {
        if (isBusy) return;
        isBusy = true;
        background?.SetActive(true);
        var current = currentScreen;
        if (current != null && current != this && current.Scene == Scene)
        {
            if (mainCanvas != null) mainCanvas.BlocksRaycasts = false;
            prevScreen = current;
            currentScreen = this;
            var cover = transEffect;
            if (cover == null)
            {
                FinishTransition();
                return;
            }
            cover.LocalPosition = new Vector2(2500, cover.LocalPosition.Y);
            cover.SetActive(true);
            Scene.Tweens.To(() => cover.LocalPosition.X, x => cover.LocalPosition = new Vector2(x, cover.LocalPosition.Y), 0f, 0.3f, cover)
                .OnComplete(() =>
                {
                    prevScreen?.Node.Destroy();
                    Node.LocalPosition = Vector2.Zero;
                    Scene.Tweens.To(() => cover.LocalPosition.X, x => cover.LocalPosition = new Vector2(x, cover.LocalPosition.Y), -2500f, 0.5f, cover)
                        .OnComplete(() =>
                        {
                            cover.SetActive(false);
                            if (mainCanvas != null) mainCanvas.BlocksRaycasts = true;
                            isBusy = false;
                        });
                });
            return;
        }
        currentScreen = this;
        Node.LocalPosition = Vector2.Zero;
        isBusy = false;
    }

    /// <summary>Rebuilds the current screen from its template (after a language change).</summary>
    public static void updateCurrentScreen()
    {
        var current = currentScreen;
        if (current != null) createScreen(current.path)?.show();
    }

    /// <summary>The back button (Escape) while this screen is current and no popup is open.</summary>
    public virtual void onBackPressed() { }

    private void FinishTransition()
    {
        prevScreen?.Node.Destroy();
        Node.LocalPosition = Vector2.Zero;
        if (mainCanvas != null) mainCanvas.BlocksRaycasts = true;
        isBusy = false;
    }
}
