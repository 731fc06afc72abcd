namespace Pelmor.Game.Shell;

public enum AlertType
{
    /// <summary>No answer buttons; only the close button (or code) closes it.</summary>
    OnlyDesc = 0,
    OKBtn = 1,
    YesNoBtn = 2,
}
