using Pelmor.AssetGen.Drawing;
using static Pelmor.AssetGen.Art.Tips.TipKit;

namespace Pelmor.AssetGen.Art.Tips;

/// <summary>Move your players away from the rivals into open space, so there is always a free pass.</summary>
public static class PositionTip
{
    public static ArtPiece Piece() => TipKit.Piece("position_tip", c =>
    {
        Token(c, 300, 330, own: true);
        Ball(c, 318, 306);
        Token(c, 180, 230, own: false);
        Token(c, 420, 230, own: false);
        Token(c, 226, 278, own: true);
        Token(c, 374, 278, own: true);
        Arrow(c, P(206, 262), P(120, 240), P(104, 160), Palette.BlueSky, 7);
        Arrow(c, P(394, 262), P(480, 240), P(496, 160), Palette.BlueSky, 7);
        Marker(c, 100, 132, Palette.BlueSky, 24);
        Marker(c, 500, 132, Palette.BlueSky, 24);
    });
}
