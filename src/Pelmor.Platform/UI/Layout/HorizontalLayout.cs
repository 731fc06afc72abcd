namespace Pelmor.Platform.UI;

/// <summary>Lines children up from the left edge rightwards; the width follows them.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    protected override bool IsVertical => false;
}
