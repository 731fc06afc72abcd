using Pelmor.AssetGen.Drawing;
using static Pelmor.AssetGen.Art.Tips.TipKit;

namespace Pelmor.AssetGen.Art.Tips;

/// <summary>While a pass rolls to a team-mate near the goal, press in front of the goal: it shoots at once.</summary>
public static class QuickShootTip
{
    public static ArtPiece Piece() => TipKit.Piece("quick_shoot_tip", c =>
    {
        Token(c, 120, 300, own: true);
        Token(c, 300, 200, own: true);
        Token(c, 210, 170, own: false);
        Arrow(c, P(140, 288), P(210, 250), P(276, 214), Palette.Yellow);
        Ball(c, 222, 250);
        Shot(c, P(312, 184), P(350, 62), dashed: true);
        Hand(c, 420, 110, pressing: true);
        PowerBar(c, 448, 88, 0.45f);
    });
}
