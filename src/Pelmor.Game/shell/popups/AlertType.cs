namespace Pelmor.Game.Shell;

/// <summary>Which answer buttons an alert shows; the close button is there in every case unless hidden.</summary>
public enum AlertType
{
    OnlyDesc = 0,
    OKBtn = 1,
    YesNoBtn = 2,
}
