using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>Something drawn in the node's rectangle; with <see cref="RaycastTarget"/> it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageShape { Rectangle, Ellipse, RoundedRectangle }
public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>
/// A sprite (or, without one, a flat shape) stretched over the node's rectangle and tinted by
/// <see cref="Graphic.Color"/>. <see cref="FillAmount"/> below 1 draws only part of it.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public float CornerRadius { get; set; } = 16f;
    public float FillAmount { get; set; } = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the node to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Node.Size = new System.Numerics.Vector2(Sprite.Width, Sprite.Height);
    }
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text laid out in the node's rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    /// <summary>Drawn in the display face (headings, scores, the clock) instead of the reading face.</summary>
    public bool Display { get; set; }
    /// <summary>Wraps lines at the node's width.</summary>
    public bool Wrap { get; set; }
    /// <summary>An outline or shadow colour; transparent for none.</summary>
    public Color Outline { get; set; } = Color.Clear;
}

/// <summary>A polyline in the node's local space (paths, trails).</summary>
public sealed class LineRenderer : Graphic
{
    public LineRenderer() { RaycastTarget = false; }
    public List<System.Numerics.Vector2> Points { get; } = new();
    public float Width { get; set; } = 8f;
    /// <summary>Colour at the last point; the line fades from <see cref="Graphic.Color"/> to it.</summary>
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Draws dots this far apart instead of a solid line (0: solid).</summary>
    public float DotSpacing { get; set; }
}

/// <summary>Clips drawing and hit testing of the subtree to the node's rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>Marks a root of UI drawn in its own layer; higher sort orders draw (and are hit) on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}

/// <summary>Fades a subtree and decides whether it takes the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha
    {
        get => Node.Alpha;
        set => Node.Alpha = value;
    }

    /// <summary>False lets the pointer pass through the whole subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False keeps buttons, toggles and fields of the subtree from reacting.</summary>
    public bool Interactable { get; set; } = true;

    public static bool IsInteractable(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
