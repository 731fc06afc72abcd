/*
 * Lays out finished bitmaps in a grid of eight columns, each cell with a label strip below it, and
 * saves the sheet as a PNG. The bitmaps are only read and stay the caller's to dispose.
 */
using SkiaSharp;

namespace Pelmor.AssetGen.Drawing;

/// <summary>All pictures side by side on a checkerboard, labelled, for a quick look at the whole set.</summary>
public static class ContactSheet
{
    private const int Cell = 220;
    private const int Label = 28;
    private const int Columns = 8;

    public static void Write(string file, IReadOnlyList<(ArtPiece Piece, SKBitmap Bitmap)> items)
    {
        // Rounds up so that a partly filled last row still gets its space: 9 items give (9 + 7) /
        // 8 = 2 rows.
        var rows = (items.Count + Columns - 1) / Columns;
        using var sheet = new SKBitmap(Columns * Cell, rows * (Cell + Label));
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(60, 60, 66));
        using var light = Style.Fill(new SKColor(150, 150, 156));
        using var dark = Style.Fill(new SKColor(120, 120, 126));
        using var text = Style.Fill(SKColors.White);
        using var font = new SKFont(Fonts.Bold, 12);
        for (var i = 0; i < items.Count; i++)
        {
            var (piece, bitmap) = items[i];
            // Items fill each row from left to right; item 10 lands in column 2 of row 1, at x 440
            // and y 248.
            var x0 = i % Columns * Cell;
            var y0 = i / Columns * (Cell + Label);
            // Squares of 10 alternate by the parity of column plus row, which makes transparent
            // areas of a picture visible.
            for (var cy = 0; cy < Cell; cy += 10)
                for (var cx = 0; cx < Cell; cx += 10)
                    c.DrawRect(x0 + cx, y0 + cy, 10, 10, (cx / 10 + cy / 10) % 2 == 0 ? light : dark);
            // Fits the picture into 212 by 212 without distorting it, and the cap of 1 keeps small
            // ones at their own size. A 720 by 180 ribbon becomes 212 by 53.
            var scale = Math.Min(1f, Math.Min((Cell - 8f) / bitmap.Width, (Cell - 8f) / bitmap.Height));
            var w = bitmap.Width * scale;
            var h = bitmap.Height * scale;
            using var image = SKImage.FromBitmap(bitmap);
            c.DrawImage(image, SKRect.Create(x0 + (Cell - w) / 2, y0 + (Cell - h) / 2, w, h),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawText(piece.Path, x0 + 4, y0 + Cell + 18, SKTextAlign.Left, font, text);
        }
        using var pixmap = sheet.PeekPixels();
        // Encoding comes before the file is created, so a failure here leaves an existing sheet
        // untouched.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
            ?? throw new InvalidOperationException("PNG encoding failed");
        using var fs = File.Create(file);
        data.SaveTo(fs);
    }
}
