namespace Pelmor.Platform.UI;

/// <summary>Empty space inside a layout's edges, in layout units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static readonly Padding None = default;

    public static Padding All(float space) => new(space, space, space, space);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
