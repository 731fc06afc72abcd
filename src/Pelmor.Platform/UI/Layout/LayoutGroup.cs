using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>
/// Stacks the active children of its node one after another with <see cref="Spacing"/> between
/// them and <see cref="Padding"/> around them, and (with <see cref="FitContent"/>) sizes its node
/// along the stacking direction to hold them all, which is what a scroll view's content needs.
/// Children are placed by their Size and Pivot; scale is left out, so a row that pops in by
/// scaling does not shake its neighbours. Lays out every frame; <see cref="Rebuild"/> does it at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public LayoutAlign ChildAlignment { get; set; } = LayoutAlign.Center;
    /// <summary>Stretches each child across the inner width (vertical) or height (horizontal).</summary>
    public bool StretchChildren { get; set; }
    /// <summary>Sets the node's extent along the stacking direction to the children's total.</summary>
    public bool FitContent { get; set; } = true;

    protected override void Start() => Rebuild();
    protected override void Update() => Rebuild();

    /// <summary>Places the children now (after adding rows, before reading the content size).</summary>
    public void Rebuild()
    {
        var vertical = IsVertical;
        var children = Node.Children;
        var along = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!TakesPart(c)) continue;
            along += vertical ? c.Size.Y : c.Size.X;
            count++;
        }
        if (count > 1) along += Spacing * (count - 1);
        along += vertical ? Padding.Vertical : Padding.Horizontal;

        if (FitContent) Node.Size = vertical ? new Vector2(Node.Size.X, along) : new Vector2(along, Node.Size.Y);

        var rect = Node.LocalRect;
        if (vertical) PlaceVertically(children, rect);
        else PlaceHorizontally(children, rect);
    }

    protected abstract bool IsVertical { get; }

    private void PlaceVertically(ListView<Node> children, RectF rect)
    {
        var left = rect.Left + Padding.Left;
        var right = rect.Right - Padding.Right;
        var width = Math.Max(0, right - left);
        var cursor = rect.Top - Padding.Top;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!TakesPart(c)) continue;
            if (StretchChildren) c.Size = new Vector2(width, c.Size.Y);
            var size = c.Size;
            var x = ChildAlignment switch
            {
                LayoutAlign.Start => left + size.X * c.Pivot.X,
                LayoutAlign.End => right - size.X * (1 - c.Pivot.X),
                _ => (left + right) / 2 + (c.Pivot.X - 0.5f) * size.X,
            };
            c.LocalPosition = new Vector2(x, cursor - size.Y * (1 - c.Pivot.Y));
            cursor -= size.Y + Spacing;
        }
    }

    private void PlaceHorizontally(ListView<Node> children, RectF rect)
    {
        var top = rect.Top - Padding.Top;
        var bottom = rect.Bottom + Padding.Bottom;
        var height = Math.Max(0, top - bottom);
        var cursor = rect.Left + Padding.Left;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!TakesPart(c)) continue;
            if (StretchChildren) c.Size = new Vector2(c.Size.X, height);
            var size = c.Size;
            var y = ChildAlignment switch
            {
                LayoutAlign.Start => top - size.Y * (1 - c.Pivot.Y),
                LayoutAlign.End => bottom + size.Y * c.Pivot.Y,
                _ => (top + bottom) / 2 + (c.Pivot.Y - 0.5f) * size.Y,
            };
            c.LocalPosition = new Vector2(cursor + size.X * c.Pivot.X, y);
            cursor += size.X + Spacing;
        }
    }

    private static bool TakesPart(Node c) =>
        c.ActiveSelf && !c.IsDestroyed && !c.PendingDestroy && c.GetComponent<IgnoreLayout>() == null;
}
