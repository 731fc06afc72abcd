using Pelmor.AssetGen.Drawing;
using static Pelmor.AssetGen.Art.Tips.TipKit;

namespace Pelmor.AssetGen.Art.Tips;

/// <summary>Drag a player to draw its run; it follows the dotted path.</summary>
public static class RunTip
{
    public static ArtPiece Piece() => TipKit.Piece("run_tip", c =>
    {
        var path = new[] { P(150, 320), P(230, 280), P(300, 210), P(420, 180) };
        PathDots(c, path, Palette.BlueSky);
        Marker(c, 420, 180, Palette.BlueSky, 26);
        Token(c, 150, 320, own: true);
        Ball(c, 168, 296);
        Token(c, 330, 300, own: false);
        Hand(c, 420, 180, pressing: false, rotateDeg: -10);
    });
}
