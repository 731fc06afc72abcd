namespace Pelmor.Game.Progress;

/// <summary>One cup as the menus see it: its fixed identity and its saved state.</summary>
public sealed class CupData
{
    public int id;
    /// <summary>A translation key, translated when shown.</summary>
    public string title = "";
    /// <summary>Resource path of the cup's picture.</summary>
    public string cupImage = "";
    public CupState state = new();
}
