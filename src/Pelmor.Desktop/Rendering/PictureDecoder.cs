using StbImageSharp;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Turns a PNG into <see cref="DecodedPicture"/> off the frame: decodes it, premultiplies alpha and,
/// when it is large, builds a chain of smaller levels so that drawing it shrunk (full-screen art in a
/// small window) reads a level near its size on screen instead of four times as many texels.
/// Thread-safe: it touches no shared state.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Pictures with a side at least this long get smaller levels.</summary>
    public const int MipFromSide = 256;

    public static DecodedPicture Decode(byte[] png)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var pixels = image.Data;
        var opaque = Premultiply(pixels);
        var levels = new List<byte[]> { pixels };
        if (Math.Max(image.Width, image.Height) >= MipFromSide)
        {
            int w = image.Width, h = image.Height;
            while (w > 1 || h > 1)
            {
                var next = HalfSize(levels[^1], w, h, out w, out h);
                levels.Add(next);
            }
        }
        return new DecodedPicture(image.Width, image.Height, levels, opaque);
    }

    /// <summary>Premultiplies RGBA in place; true when every pixel is fully opaque.</summary>
    public static bool Premultiply(byte[] rgba)
    {
        var opaque = true;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            opaque = false;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
        return opaque;
    }

    /// <summary>The next smaller level: each pixel the mean of (up to) 2 × 2 pixels of the one above.</summary>
    public static byte[] HalfSize(byte[] src, int w, int h, out int nw, out int nh)
    {
        nw = Math.Max(1, w / 2);
        nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(2 * y, h - 1);
            var y1 = Math.Min(2 * y + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1);
                var x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                var o = (y * nw + x) * 4;
                for (var k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) / 4);
            }
        }
        return dst;
    }
}
