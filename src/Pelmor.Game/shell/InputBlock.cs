using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>Switches a layer's input off and on through the canvas group on its node.</summary>
public static class InputBlock
{
    public static void Set(Node? layer, bool blocked)
    {
        if (layer == null) return;
        var group = layer.GetComponent<CanvasGroup>() ?? layer.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = !blocked;
        group.Interactable = !blocked;
    }

    public static bool IsBlocked(Node? layer)
    {
        var group = layer?.GetComponent<CanvasGroup>();
        return group != null && (!group.BlocksRaycasts || !group.Interactable);
    }
}
