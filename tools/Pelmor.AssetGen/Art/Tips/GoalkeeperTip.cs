using Pelmor.AssetGen.Drawing;
using static Pelmor.AssetGen.Art.Tips.TipKit;

namespace Pelmor.AssetGen.Art.Tips;

/// <summary>The goalkeeper guards the goal line by itself and stops shots that come its way.</summary>
public static class GoalkeeperTip
{
    public static ArtPiece Piece() => TipKit.OwnGoalPiece("goalkeeper_tip", c =>
    {
        Token(c, 330, 110, own: false);
        Ball(c, 316, 138);
        Arrow(c, P(312, 150), P(302, 220), P(296, 270), Palette.Red, 10);
        Arrow(c, P(200, 326), P(240, 306), P(256, 318), Palette.White, 6);
        Arrow(c, P(400, 326), P(360, 306), P(344, 318), Palette.White, 6);
        Token(c, 300, 326, own: true, keeper: true);
        Burst(c, 298, 280, 0.34f);
    });
}
