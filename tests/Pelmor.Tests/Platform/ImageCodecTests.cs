/*
 * Decodes small embedded pictures with ImageCodec and compares size and pixels, which come out as
 * four bytes per pixel in the order red, green, blue, alpha, row by row from the top. PNG is
 * lossless and is compared byte for byte, while JPEG gets a tolerance. Refusals must be
 * InvalidDataException, whether the input is damaged, of another format or too large. Some of
 * those inputs are made by cutting or patching a valid file at fixed offsets, so they depend on
 * the PNG and JPEG layouts.
 */
using Pelmor.Platform.Content;

namespace Pelmor.Tests.Platform;

public sealed class ImageCodecTests
{
    // A 3 × 2 picture: red, green, blue / grey, black, white, saved by an image tool in several kinds.
    private static readonly byte[] Colours = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 128, 128, 128, 255, 0, 0, 0, 255, 255, 255, 255, 255];

    [Theory]
    [InlineData("rgb 8-bit", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAIAAAASFvFNAAAAGklEQVQI1wXBgQEAIAjAIOxyvXyBEHq3a5QPPgQGgOhMX9kAAAAASUVORK5CYII=")]
    [InlineData("palette", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAMAAACqqpYoAAAAElBMVEX/AAAA/wAAAP+AgIAAAAD///8SXrkzAAAAEElEQVQI12NgYGRiYGZhBQAALgAQ2bAGGQAAAABJRU5ErkJggg==")]
    [InlineData("rgba 16-bit", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACEAYAAADN5LpZAAAAB3RJTUUH6gwXEDANzuT5XQAAACRJREFUCNdFyLENACAMAzCXy9PLw4QYvFgL7Ufbnt0kgZmXcAEPfBL3iD6yQQAAAABJRU5ErkJggg==")]
    public void ColourKindsDecodeToRgba(string kind, string base64)
    {
        var image = ImageCodec.Decode(Convert.FromBase64String(base64));
        Assert.Equal((3, 2), (image.Width, image.Height));
        // Compared as one sequence, with the kind as the message, so a failure names the format
        // that broke.
        Assert.True(Colours.SequenceEqual(image.Pixels), kind);
    }

    [Theory]
    [InlineData("grey", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAAAAAC4HznGAAAAEElEQVQI12Mw2ybE0MDwHwAInwJ+qYT2zAAAAABJRU5ErkJggg==", 255)]
    [InlineData("grey + alpha", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAQAAAA3fa6RAAAAF0lEQVQI12Mw+7/tv9B/hob/DP//NwAANpgH+biBdsYAAAAASUVORK5CYII=", 128)]
    public void GreyKindsDecodeToRgba(string kind, string base64, byte lastAlpha)
    {
        var image = ImageCodec.Decode(Convert.FromBase64String(base64));
        byte[] grey = [54, 182, 18, 128, 0, 255];
        // Repeats each grey value for red, green and blue. Alpha is 255 except on the sixth pixel,
        // which takes the row's value: 128 where the file carries its own alpha.
        var expected = grey.SelectMany((g, i) => new[] { g, g, g, i == 5 ? lastAlpha : (byte)255 }).ToArray();
        Assert.True(expected.SequenceEqual(image.Pixels), kind);
    }

    [Fact]
    public void EncodedPictureDecodesToTheSamePixels()
    {
        // The values repeat every 251 bytes while a row is 17 × 4 = 68 bytes, so neighbouring rows
        // differ and a shifted or swapped row would show. Alpha varies too, so it must survive the
        // round trip unchanged.
        var pixels = Enumerable.Range(0, 17 * 9 * 4).Select(i => (byte)(i * 7 % 251)).ToArray();
        var image = ImageCodec.Decode(ImageCodec.EncodePng(17, 9, pixels));
        Assert.Equal((17, 9), (image.Width, image.Height));
        Assert.Equal(pixels, image.Pixels);
    }

    // An 8 × 4 red JPEG as an image tool saves it; JPEG is lossy, so the colour is only near red.
    public const string RedJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAEAAgDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAACP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAVAQEBAAAAAAAAAAAAAAAAAAAICf/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAMAwEAAhEDEQA/ABeKa/j/2Q==";

    [Fact]
    public void JpegDecodesToRgba()
    {
        var image = ImageCodec.Decode(Convert.FromBase64String(RedJpeg));
        Assert.Equal((8, 4), (image.Width, image.Height));
        Assert.Equal(8 * 4 * 4, image.Pixels.Length);
        // Each chunk is one pixel; the message prints its four values if it strays too far from
        // red.
        Assert.All(image.Pixels.Chunk(4), p => Assert.True(p[0] > 240 && p[1] < 16 && p[2] < 16 && p[3] == 255, string.Join(",", p)));
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("a GIF, which the decoder could read but players may not send")]
    [InlineData("cut short")]
    [InlineData("JPEG cut before its size")]
    public void DamagedOrOtherFilesAreRefusedWithAReason(string damage)
    {
        var png = ImageCodec.EncodePng(2, 2, new byte[16]);
        // The GIF row is served by the default arm, so a new row needs an arm of its own or it
        // will test the GIF again. The 40-byte cut keeps the 8-byte signature and the 25-byte
        // header chunk, and so ends inside the chunk after them.
        png = damage switch
        {
            "not a picture" => [.. "hello"u8, .. png],
            "cut short" => png[..40],
            "JPEG cut before its size" => Convert.FromBase64String(RedJpeg)[..150],
            _ => Convert.FromBase64String("R0lGODlhCAAEAPAAAP8AAAAAACH5BAAAAAAALAAAAAAIAAQAAAIFhI+piwUAOw=="),
        };
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(png));
    }

    [Theory]
    [InlineData(2048, 1, true)]
    [InlineData(2049, 1, false)]
    [InlineData(1, 16000, false)]
    public void ASideAboveTheLimitIsRefusedFromTheHeader(int width, int height, bool fits)
    {
        // Only the header names the size: the refusal must come before any pixel is unpacked.
        var png = ImageCodec.EncodePng(1, 1, new byte[4]);
        // In a PNG the width sits at byte 16, after the signature (8), the chunk length (4) and
        // the chunk type (4); the height follows at 20. Both are big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16, 4), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20, 4), height);
        Assert.Equal((width, height), ImageCodec.ReadSize(png));
        // Decode throws in every row, so only the message can tell the size refusal from a later
        // failure.
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(png, 2048));
        // A size within the limit still fails, later, because the pixels do not match it.
        Assert.Equal(!fits, e.Message.Contains("larger than 2048", StringComparison.Ordinal));
    }
}
