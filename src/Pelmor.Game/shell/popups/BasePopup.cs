using System.Numerics;
using Pelmor.Game.Services;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Shell;

/// <summary>
/// A modal dialog above the screens. Open popups stack in opening order; while any is open the
/// screens take no input, and the popup layer is hidden again when the last one goes.
/// </summary>
public abstract class BasePopup : Component
{
    public const float EntranceSeconds = 0.3f;
    public static readonly Vector2 EntranceStart = new(0, 1200);

    // Per thread, as the screens: each scene has its own popups.
    [ThreadStatic] private static List<BasePopup>? _popups;
    [ThreadStatic] private static Node? _container;
    [ThreadStatic] private static Node? _screenContainer;

    /// <summary>The open popups, in opening order.</summary>
    public static List<BasePopup> popups => _popups ??= new List<BasePopup>();
    /// <summary>Parent of all popups.</summary>
    public static Node? container { get => _container; set => _container = value; }
    /// <summary>The screens' container, blocked while a popup is open.</summary>
    public static Node? screenContainer { get => _screenContainer; set => _screenContainer = value; }

    public string path = "";
    public string customId = "";

    public static BasePopup? createPopup(string popupPath)
    {
        if (container == null)
        {
            Log.Error("BasePopup createPopup:: no popup container");
            return null;
        }
        var node = container.Scene.Resources.Instantiate(popupPath, container);
        var popup = node?.GetComponent<BasePopup>();
        if (popup == null)
        {
            Log.Error("BasePopup createPopup:: the template " + popupPath + " holds no popup");
            node?.Destroy();
            return null;
        }
        popup.path = popupPath;
        container.SetActive(true);
        return popup;
    }

    public static T? createPopup<T>(string popupPath) where T : BasePopup => createPopup(popupPath) as T;

    public virtual void show(bool animated)
    {
        // Opening and closing are logged: what the window shows can be told from the log alone.
        Log.Debug("BasePopup show " + path);
        if (!popups.Contains(this)) popups.Add(this);
        InputBlock.Set(screenContainer, true);
        if (animated)
        {
            Node.LocalPosition = EntranceStart;
            Scene.Tweens.Move(Node, Vector2.Zero, EntranceSeconds).SetUnscaled();
        }
        AnalyticsManager.PopupLog(path);
    }

    private bool _removed;

    public virtual void remove()
    {
        // Several buttons may fire in one frame; the popup goes once.
        if (_removed || IsDestroyed) return;
        _removed = true;
        Log.Debug("BasePopup remove " + path);
        popups.Remove(this);
        if (popups.Count == 0)
        {
            container?.SetActive(false);
            InputBlock.Set(screenContainer, false);
        }
        Node.Destroy();
    }

    public void setCustomId(string id) => customId = id ?? "";

    /// <summary>What the back key does while this popup is on top: it closes it unless told otherwise.</summary>
    public virtual bool onBackPressed()
    {
        remove();
        return true;
    }

    public static BasePopup? getPopupByPath(string popupPath)
    {
        foreach (var p in popups)
            if (p.path == popupPath) return p;
        return null;
    }

    public static BasePopup? getPopupByCustomId(string id)
    {
        foreach (var p in popups)
            if (p.customId == id) return p;
        return null;
    }

    public static BasePopup? topPopup => popups.Count > 0 ? popups[^1] : null;

    protected override void OnDestroy()
    {
        // A popup destroyed with its scene (or by other code) must not stay listed as open.
        if (popups.Remove(this) && popups.Count == 0)
        {
            if (container is { IsDestroyed: false }) container.SetActive(false);
            InputBlock.Set(screenContainer is { IsDestroyed: false } s ? s : null, false);
        }
    }

    internal static void reset()
    {
        popups.Clear();
        _container = _screenContainer = null;
    }
}
