using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>Keeps its node out of the parent's layout (a badge placed by hand, a row flying in).</summary>
public sealed class IgnoreLayout : Component { }
