/*
 * Builds a speech bubble as a single outline, then uses that one path for the shadow, the white
 * fill and the rim.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The speech bubble of the canned talk phrases: white, rounded, with a tail at the bottom left.</summary>
public static class TalkBubbleArt
{
    public const int Width = 360;
    public const int Height = 170;

    public static ArtPiece Piece() => new("ui/talk_bubble", Width, Height, Draw) { SliceBorder = 50 };

    public static void Draw(SKCanvas c)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(8, 6, Width - 8, Height - 40), 40, 40, SKPathDirection.Clockwise);
        using var box = b.Detach();
        // The tail's base lies at y 120, 10 inside the box that ends at 130, so the shapes overlap
        // and merge without a gap.
        using var tail = Style.RoundedPolygon(4, new SKPoint(44, Height - 50), new SKPoint(32, Height - 10), new SKPoint(88, Height - 50));
        // The union removes the inner edges, so the rim does not cut across the tail. If the
        // operation returns null, a copy of the box is drawn without a tail; being a copy, it can
        // be disposed separately from the box.
        using var bubble = box.Op(tail, SKPathOp.Union) ?? new SKPath(box);
        Style.SoftShadow(c, bubble, 10, 0, 4);
        using var fill = Style.Fill(Palette.White);
        c.DrawPath(bubble, fill);
        using var rim = Style.Stroke(Palette.Cloud, 2.5f);
        c.DrawPath(bubble, rim);
    }
}
