namespace Pelmor.Game.Progress;

/// <summary>An unlockable item of the catalogue: a jersey or a stadium.</summary>
public class GameItem
{
    /// <summary>Jerseys 0–9, stadiums 1001–1004; one id space, so the inventory is one list.</summary>
    public int id;
    public string title = "";
    /// <summary>Name of the item's pictures in the resources.</summary>
    public string? assetName;
    /// <summary>The team level needed to unlock it.</summary>
    public RequirementData? require;
    public bool needSocialShare = true;
    public bool needFBLogin;
}
