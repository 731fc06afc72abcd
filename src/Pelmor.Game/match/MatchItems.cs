namespace Pelmor.Game.Match;

/// <summary>
/// The pictures of the chosen stadium and jersey, looked up in the item catalogue. Until the
/// catalogue is wired in, and for ids it does not know, the first stadium and jersey are used.
/// </summary>
public static class MatchItems
{
    public const string DefaultStadAsset = "Stad0";
    public const string DefaultJerseyAsset = "Jersey0";
    public const string StadFolder = "stad/";

    /// <summary>Asset name of the catalogue item with an id, or null when there is none.</summary>
    public static Func<int, string?>? findAssetName { get; set; }

    public static string stadAssetName(int stadId) => findAssetName?.Invoke(stadId) ?? DefaultStadAsset;

    public static string jerseyAssetName(int jerseyId) => findAssetName?.Invoke(jerseyId) ?? DefaultJerseyAsset;
}
