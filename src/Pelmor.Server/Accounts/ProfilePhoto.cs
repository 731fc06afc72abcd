using StbImageSharp;
using StbImageWriteSharp;

namespace Pelmor.Server.Accounts;

/// <summary>
/// An uploaded photo, checked and drawn anew: only PNG and JPEG, at most <see cref="MaxBytes"/>
/// and <see cref="MaxSide"/> pixels a side (read from the header before any pixel is unpacked),
/// shrunk to <see cref="StoredSide"/> and stored as a fresh PNG, so nothing of the upload but
/// its pixels is ever served again.
/// </summary>
public static class ProfilePhoto
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 2048;
    public const int StoredSide = 400;

    /// <summary>The stored PNG, or the text key of the refusal.</summary>
    public static (byte[]? Png, string? ErrorKey) Reencode(byte[] upload)
    {
        if (upload.Length > MaxBytes) return (null, "photo_large");
        var png = upload.AsSpan().StartsWith(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var jpeg = upload.Length >= 3 && upload[0] == 0xFF && upload[1] == 0xD8 && upload[2] == 0xFF;
        if (!png && !jpeg) return (null, "photo_kind");
        ImageInfo? info;
        using (var header = new MemoryStream(upload, writable: false)) info = ImageInfo.FromStream(header);
        if (info is not { } size) return (null, "photo_kind");
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide) return (null, "photo_large");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(upload, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            return (null, "photo_kind");
        }
        var (w, h, pixels) = Shrink(image.Width, image.Height, image.Data);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return (output.ToArray(), null);
    }

    /// <summary>Box-filtered down to <see cref="StoredSide"/> on the longer side; smaller pictures stay as they are.</summary>
    private static (int, int, byte[]) Shrink(int width, int height, byte[] rgba)
    {
        var longer = Math.Max(width, height);
        if (longer <= StoredSide) return (width, height, rgba);
        var w = Math.Max(1, width * StoredSide / longer);
        var h = Math.Max(1, height * StoredSide / longer);
        var output = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            int y0 = y * height / h, y1 = Math.Max(y0 + 1, (y + 1) * height / h);
            for (var x = 0; x < w; x++)
            {
                int x0 = x * width / w, x1 = Math.Max(x0 + 1, (x + 1) * width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                for (var sx = x0; sx < x1; sx++)
                {
                    var i = (sy * width + sx) * 4;
                    r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; a += rgba[i + 3];
                }
                var n = (long)(y1 - y0) * (x1 - x0);
                var o = (y * w + x) * 4;
                output[o] = (byte)(r / n); output[o + 1] = (byte)(g / n); output[o + 2] = (byte)(b / n); output[o + 3] = (byte)(a / n);
            }
        }
        return (w, h, output);
    }
}
