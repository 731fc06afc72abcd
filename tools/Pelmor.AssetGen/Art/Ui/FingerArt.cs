using Pelmor.AssetGen.Art.Tips;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The tutorial's animated finger: the same hand as in the tips, fingertip at (30, 8).</summary>
public static class FingerArt
{
    public static ArtPiece Piece() => new("ui/finger", 128, 160, Draw);

    public static void Draw(SKCanvas c)
    {
        c.Save();
        c.Scale(1.25f);
        TipKit.Hand(c, 24f, 6f, pressing: false, rotateDeg: -12);
        c.Restore();
    }
}
