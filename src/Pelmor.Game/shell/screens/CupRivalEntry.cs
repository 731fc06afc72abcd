using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>One rung of a cup's ladder: the rival's team panel, its number in the ladder and a tick once beaten.</summary>
public sealed class CupRivalEntry : Component
{
    public TeamPanel teamPanel = null!;
    public Text rungTxt = null!;
    public Node beatenImg = null!;
}
