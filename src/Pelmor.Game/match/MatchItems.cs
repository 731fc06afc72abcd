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

    // The main colour of each jersey by id (0 blue, 1 red, 2 white, 3 navy, 4 red and white,
    // 5 white and red, 6 yellow, 7 purple, 8 sky blue, 9 black): two jerseys of one family look
    // alike on the small player tokens.
    private static readonly int[] ColourFamily = [0, 1, 2, 3, 1, 2, 4, 5, 0, 3];

    // The change kits an away side puts on, in order of preference: white, yellow, red.
    private static readonly int[] ChangeKits = [2, 6, 1];

    public static bool jerseysClash(int a, int b) => a == b || (Family(a) is int fa && fa == Family(b));

    /// <summary>
    /// The jersey a side wears: team A (the hosting device's, at home) its own; team B its own
    /// unless it clashes with team A's, then the first change kit that does not. Both devices
    /// work it out from the same two records, so they see the same colours.
    /// </summary>
    public static int shownJerseyId(bool isTeamA, int ownJersey, int teamAJersey)
    {
        if (isTeamA || !jerseysClash(ownJersey, teamAJersey)) return ownJersey;
        foreach (var kit in ChangeKits)
            if (!jerseysClash(kit, teamAJersey)) return kit;
        return ownJersey;
    }

    private static int? Family(int jerseyId) => jerseyId >= 0 && jerseyId < ColourFamily.Length ? ColourFamily[jerseyId] : null;
}
