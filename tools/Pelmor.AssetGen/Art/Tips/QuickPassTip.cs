using Pelmor.AssetGen.Drawing;
using static Pelmor.AssetGen.Art.Tips.TipKit;

namespace Pelmor.AssetGen.Art.Tips;

/// <summary>While a pass is rolling, tap the next team-mate: the receiver passes on at first touch.</summary>
public static class QuickPassTip
{
    public static ArtPiece Piece() => TipKit.Piece("quick_pass_tip", c =>
    {
        Marker(c, 460, 160, Palette.Yellow, 34);
        Token(c, 110, 320, own: true);
        Token(c, 300, 250, own: true);
        Token(c, 460, 160, own: true);
        Token(c, 380, 300, own: false);
        Arrow(c, P(130, 306), P(200, 270), P(272, 256), Palette.Yellow);
        Ball(c, 214, 276);
        Arrow(c, P(326, 240), P(390, 196), P(430, 174), Palette.Yellow, dashed: true);
        Hand(c, 476, 174, pressing: true);
    });
}
