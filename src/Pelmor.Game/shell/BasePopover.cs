using System.Numerics;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Shell;

/// <summary>
/// A small floating panel (language list, talk phrases) that closes when the user presses
/// anywhere outside it. Its container's origin is its top-left corner with y up, and a popover
/// hangs right and down from its own position, so its node's pivot is its top-left corner.
/// </summary>
public abstract class BasePopover : Component
{
    public const string LangPath = "view/LangPopover";
    public const string TalkBubblePath = "view/TalkBubblePopover";

    [ThreadStatic] private static Node? _container;
    [ThreadStatic] private static List<BasePopover>? _shown;

    /// <summary>Parent of all popovers.</summary>
    public static Node? container { get => _container; set => _container = value; }

    /// <summary>The popovers on display, latest last (the back key closes the latest).</summary>
    public static List<BasePopover> shown => _shown ??= new List<BasePopover>();

    public bool isShown;
    private bool _wasDown;

    public static BasePopover? create(PopoverType type)
    {
        var path = type switch
        {
            PopoverType.Lang => LangPath,
            PopoverType.TalkBubble => TalkBubblePath,
            _ => null,
        };
        if (path == null || container == null) return null;
        var node = container.Scene.Resources.Instantiate(path, container);
        var popover = node?.GetComponent<BasePopover>();
        if (popover == null)
        {
            Log.Error("BasePopover create:: the template " + path + " holds no popover");
            node?.Destroy();
            return null;
        }
        node!.SetActive(false);
        return popover;
    }

    /// <summary>Shows the popover at a world point, moved back inside the container where it would stick out.</summary>
    public virtual void show(Vector2 pos)
    {
        if (container == null) return;
        isShown = true;
        Node.SetParent(container);
        Node.LocalScale = Vector2.One;
        Node.Pivot = new Vector2(0, 1);
        Node.LocalPosition = keepInside(container.WorldToLocal(pos), Node.Size, container.Size);
        Node.SetActive(true);
        Node.SetAsLastSibling();
        if (!shown.Contains(this)) shown.Add(this);
        _wasDown = Scene.Input.IsDown; // the press that opened it does not close it
    }

    /// <summary>
    /// Clamps a top-left anchored position into a container whose top-left is the origin:
    /// right and bottom edges push it back in, left and top edges stop it at 0.
    /// </summary>
    public static Vector2 keepInside(Vector2 pos, Vector2 size, Vector2 containerSize)
    {
        var x = pos.X + size.X > containerSize.X ? containerSize.X - size.X : MathF.Max(pos.X, 0);
        var y = pos.Y - size.Y < -containerSize.Y ? size.Y - containerSize.Y : MathF.Min(pos.Y, 0);
        return new Vector2(x, y);
    }

    protected override void Update()
    {
        if (!isShown) return;
        var down = Scene.Input.IsDown;
        var pressed = down && !_wasDown;
        _wasDown = down;
        if (pressed && !Node.ContainsWorldPoint(Scene.Input.Position)) close();
    }

    public virtual void close()
    {
        isShown = false;
        shown.Remove(this);
        Node.Destroy();
    }

    protected override void OnDestroy()
    {
        isShown = false;
        shown.Remove(this);
    }

    internal static void reset()
    {
        _container = null;
        shown.Clear();
    }
}
