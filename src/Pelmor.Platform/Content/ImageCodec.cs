using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Pelmor.Platform.Content;

/// <summary>
/// PNG and JPEG in, PNG out, for pictures that arrive at run time (players' photos, the cached
/// user photo). Only those two kinds are read, whatever else the decoder knows: the bytes come
/// from other players' addresses. The size in the header is checked before any pixel is unpacked.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest side any caller may ask for; callers pass their own, smaller limit.</summary>
    public const int MaxSide = 16384;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(PngSignature);

    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>Width and height from the header; throws <see cref="InvalidDataException"/> when it is no PNG or JPEG header.</summary>
    public static (int Width, int Height) ReadSize(byte[] bytes)
    {
        if (!IsPng(bytes) && !IsJpeg(bytes)) throw new InvalidDataException("not a PNG or JPEG picture");
        using var stream = new MemoryStream(bytes, writable: false);
        var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException("the picture's header cannot be read");
        return (info.Width, info.Height);
    }

    /// <summary>
    /// Decodes a PNG or JPEG to RGBA. Throws <see cref="InvalidDataException"/> for anything else,
    /// for a damaged file and for a picture with a side above <paramref name="maxSide"/>.
    /// </summary>
    public static DecodedImage Decode(byte[] bytes, int maxSide = MaxSide)
    {
        var (width, height) = ReadSize(bytes);
        if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
            throw new InvalidDataException("the picture is " + width + " × " + height + ", larger than " + maxSide + " pixels a side");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            // The decoder reports a damaged file by throwing whatever its C original would have failed with.
            throw new InvalidDataException("the picture is damaged: " + e.Message, e);
        }
        if (image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
            throw new InvalidDataException("the picture is damaged");
        return new DecodedImage(image.Width, image.Height, image.Data);
    }

    /// <summary>8-bit RGBA PNG of the pixels (rows top-down).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentException("picture size out of range: " + width + " × " + height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("expected " + width * height * 4 + " bytes of RGBA, got " + rgba.Length);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, WriteComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
