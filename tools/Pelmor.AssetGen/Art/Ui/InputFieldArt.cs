/*
 * Draws the stretchable text field as shadow, white fill, faint inner line and blue rim, in that
 * order, so the rim stays on top.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>The text field of the team editor: a white well with a thin blue rim.</summary>
public static class InputFieldArt
{
    public const int Width = 600;
    public const int Height = 110;

    /// <summary>
    /// The corners end 6 + 28 = 34 px from the left edge, inside the 36 px border; a larger radius
    /// or margin needs a larger border.
    /// </summary>
    public static ArtPiece Piece() => new("ui/input_field", Width, Height, Draw) { SliceBorder = 36 };

    public static void Draw(SKCanvas c)
    {
        var r = new SKRect(6, 6, Width - 6, Height - 8);
        const float radius = 28;
        Style.SoftShadow(c, r, radius, 6, 0, 2);
        using var fill = Style.Fill(Palette.White);
        c.DrawRoundRect(r, radius, radius, fill);
        using var well = Style.Stroke(new SKColor(20, 37, 77, 40), 4);
        c.DrawRoundRect(new SKRect(r.Left + 3, r.Top + 3, r.Right - 3, r.Bottom - 3), radius - 3, radius - 3, well);
        using var rim = Style.Stroke(Palette.Blue, 3);
        c.DrawRoundRect(r, radius, radius, rim);
    }
}
