using Pelmor.AssetGen.Drawing;
using static Pelmor.AssetGen.Art.Tips.TipKit;

namespace Pelmor.AssetGen.Art.Tips;

/// <summary>Hold a finger in front of the goal: the power bar fills, and letting go fires a hard shot.</summary>
public static class PowerShootTip
{
    public static ArtPiece Piece() => TipKit.Piece("power_shoot_tip", c =>
    {
        Token(c, 250, 300, own: true);
        Ball(c, 268, 272);
        Shot(c, P(268, 262), P(330, 60));
        Hand(c, 372, 118, pressing: true);
        PowerBar(c, 400, 96, 0.8f);
    });
}
