namespace Pelmor.Game.Shell;

/// <summary>The four drawn button faces; each has its own sprite and label colour.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Danger,
    Neutral,
}
