using SkiaSharp;

namespace Pelmor.AssetGen.Drawing;

/// <summary>Renders a piece and encodes it as PNG with the strongest compression the encoder has.</summary>
public static class PngOutput
{
    public static SKBitmap Render(ArtPiece piece)
    {
        var info = new SKImageInfo(piece.Width, piece.Height, SKColorType.Rgba8888,
            piece.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(piece.Opaque ? Palette.NavyDeep : SKColors.Transparent);
            piece.Draw(canvas);
            canvas.Flush();
        }
        if (piece.ColourLevels > 0) Posterize(bitmap, piece.ColourLevels);
        return bitmap;
    }

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    /// <summary>
    /// Snaps every channel to <paramref name="levels"/> steps with an ordered (Bayer) dither: the
    /// pattern is fixed, so the output stays identical run after run, and it compresses far better
    /// than the raw gradients.
    /// </summary>
    private static void Posterize(SKBitmap bitmap, int levels)
    {
        ReadOnlySpan<int> bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        var step = 255f / (levels - 1);
        var pixels = bitmap.GetPixelSpan();
        var w = bitmap.Width;
        var rowBytes = bitmap.RowBytes;
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels);
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var threshold = (bayer[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f - 0.5f;
                var i = y * rowBytes + x * 4;
                for (var ch = 0; ch < 3; ch++)
                {
                    var v = bytes[i + ch] / step + threshold;
                    bytes[i + ch] = (byte)Math.Clamp(MathF.Round(v) * step, 0, 255);
                }
            }
        }
        bitmap.NotifyPixelsChanged();
    }
}
