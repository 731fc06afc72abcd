namespace Pelmor.Platform.UI;

/// <summary>Stacks children from the top edge downwards; the height follows them.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    protected override bool IsVertical => true;
}
