using Pelmor.AssetGen.Drawing;
using static Pelmor.AssetGen.Art.Tips.TipKit;

namespace Pelmor.AssetGen.Art.Tips;

/// <summary>Without the ball, your nearest players close down the rival who has it.</summary>
public static class AutoPressTip
{
    public static ArtPiece Piece() => TipKit.Piece("auto_press_tip", c =>
    {
        Token(c, 300, 210, own: false);
        Ball(c, 318, 238);
        Arrow(c, P(140, 320), P(190, 230), P(258, 216), Palette.BlueSky);
        Arrow(c, P(470, 330), P(430, 250), P(344, 230), Palette.BlueSky);
        Token(c, 130, 332, own: true);
        Token(c, 478, 340, own: true);
        AutoBadge(c, 300, 150);
    });
}
