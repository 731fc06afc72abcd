using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// A modal dialog built from a template. Open popups stack above the screens and block their
/// input until the last one is removed.
/// </summary>
public abstract class BasePopup : Component
{
    private static readonly List<BasePopup> _popups = new();

    /// <summary>The open popups, in opening order.</summary>
    public static IReadOnlyList<BasePopup> popups
    {
        get
        {
            _popups.RemoveAll(p => p.IsDestroyed);
            return _popups;
        }
    }

    /// <summary>Parent of all popups.</summary>
    public static Node? container { get; set; }
    /// <summary>The screens' container, whose input is blocked while a popup is open.</summary>
    public static CanvasGroup? screenContainer { get; set; }

    public string path { get; private set; } = "";
    public string? customId { get; private set; }

    /// <summary>Creates a popup from its template, not yet shown; null when the template is unknown.</summary>
    public static BasePopup? createPopup(string popupPath)
    {
        if (container == null || container.IsDestroyed) return null;
        var node = container.Scene.Resources.Instantiate(popupPath, container);
        var popup = node?.GetComponent<BasePopup>();
        if (popup == null)
        {
            node?.Destroy();
            return null;
        }
        popup.path = popupPath;
        container.SetActive(true);
        return popup;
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

    public void setCustomId(string id) => customId = id;

    public virtual void show(bool animated)
    {
        _popups.Add(this);
        if (screenContainer != null) screenContainer.BlocksRaycasts = false;
        if (!animated) return;
        Node.LocalPosition = new Vector2(Node.LocalPosition.X, 1200);
        Scene.Tweens.Move(Node, new Vector2(Node.LocalPosition.X, 0), 0.3f).SetUnscaled();
    }

    public virtual void remove()
    {
        _popups.Remove(this);
        if (popups.Count == 0)
        {
            container?.SetActive(false);
            if (screenContainer != null) screenContainer.BlocksRaycasts = true;
        }
        Node.Destroy();
    }
}
