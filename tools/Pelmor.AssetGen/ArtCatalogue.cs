using Pelmor.AssetGen.Art.Jersey;
using Pelmor.AssetGen.Art.Match;
using Pelmor.AssetGen.Art.Stadium;

namespace Pelmor.AssetGen;

/// <summary>Every picture the game loads, by content path.</summary>
public static class ArtCatalogue
{
    public static IEnumerable<ArtPiece> All()
    {
        yield return GoalArt.Piece(openingUp: false);
        yield return GoalArt.Piece(openingUp: true);
        yield return PlayerTokenArt.Piece(own: true);
        yield return PlayerTokenArt.Piece(own: false);
        yield return GlovesArt.Piece();
        yield return DirectionArt.Piece();
        yield return OwnerIndicatorArt.Piece();
        yield return BallArt.Piece();
        yield return BallShadowArt.Piece();
        yield return SpotMarkerArt.Piece();
        yield return PathDotArt.Piece();
        yield return PowerBarArt.Frame();
        yield return PowerBarArt.Fill();
        yield return HitEffectArt.Piece();
        yield return ShootParticlesArt.Piece();
        yield return DustArt.Piece();
        yield return HudScoreBackgroundArt.Piece();
        yield return HudButtonArt.Leave();
        yield return HudButtonArt.Pause();

        foreach (var mood in StadiumMood.All) yield return StadiumBackgroundArt.Piece(mood);
        foreach (var jersey in JerseyDesign.All) yield return JerseyArt.Piece(jersey);
    }
}
