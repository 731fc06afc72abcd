using Pelmor.AssetGen.Drawing;
using static Pelmor.AssetGen.Art.Tips.TipKit;

namespace Pelmor.AssetGen.Art.Tips;

/// <summary>Run the ball close to the goal and the player shoots by itself.</summary>
public static class AutoShootTip
{
    public static ArtPiece Piece() => TipKit.Piece("auto_shoot_tip", c =>
    {
        PathDots(c, [P(150, 340), P(200, 250), P(262, 170)], Palette.BlueSky);
        Token(c, 262, 162, own: true);
        Ball(c, 280, 138);
        Shot(c, P(284, 128), P(312, 58));
        AutoBadge(c, 222, 130);
        Token(c, 420, 200, own: false);
    });
}
