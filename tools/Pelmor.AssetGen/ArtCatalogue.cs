using Pelmor.AssetGen.Art.Stadium;

namespace Pelmor.AssetGen;

/// <summary>Every picture the game loads, by content path.</summary>
public static class ArtCatalogue
{
    public static IEnumerable<ArtPiece> All()
    {
        foreach (var mood in StadiumMood.All) yield return StadiumBackgroundArt.Piece(mood);
    }
}
