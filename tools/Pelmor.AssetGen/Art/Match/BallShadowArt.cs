/*
 * Draws a round fading gradient squashed into an ellipse, which keeps the fade even all round.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>A soft dark ellipse under the ball.</summary>
public static class BallShadowArt
{
    public static ArtPiece Piece() => new("match/ball_shadow", 44, 20, Draw);

    public static void Draw(SKCanvas c)
    {
        using var p = Style.Radial(new SKPoint(22, 10), 20,
            [new SKColor(0, 15, 8, 150), new SKColor(0, 15, 8, 90), new SKColor(0, 15, 8, 0)], [0f, 0.5f, 1f]);
        c.Save();
        // Scales about the centre (22, 10), so radius 20 becomes 9 vertically and the shadow spans
        // y 1 to 19 of 20.
        c.Scale(1f, 0.45f, 22, 10);
        c.DrawCircle(22, 10, 20, p);
        c.Restore();
    }
}
