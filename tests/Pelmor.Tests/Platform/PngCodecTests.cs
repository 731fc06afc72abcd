/*
 * Checks that PngCodec turns several PNG colour kinds into rows of RGBA bytes, reads back what it
 * encodes, and refuses damaged data with InvalidDataException. The decoding tests compare embedded
 * pictures with hand-written pixels, so they don't depend on the encoder; the round trip and the
 * damage tests start from Encode.
 */
using Pelmor.Platform.Content;

namespace Pelmor.Tests.Platform;

public sealed class PngCodecTests
{
    // A 3 × 2 picture: red, green, blue / grey, black, white, saved by an image tool in several kinds.
    private static readonly byte[] Colours = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 128, 128, 128, 255, 0, 0, 0, 255, 255, 255, 255, 255];

    [Theory]
    [InlineData("rgb 8-bit", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAIAAAASFvFNAAAAGklEQVQI1wXBgQEAIAjAIOxyvXyBEHq3a5QPPgQGgOhMX9kAAAAASUVORK5CYII=")]
    [InlineData("palette", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAMAAACqqpYoAAAAElBMVEX/AAAA/wAAAP+AgIAAAAD///8SXrkzAAAAEElEQVQI12NgYGRiYGZhBQAALgAQ2bAGGQAAAABJRU5ErkJggg==")]
    [InlineData("rgba 16-bit", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACEAYAAADN5LpZAAAAB3RJTUUH6gwXEDANzuT5XQAAACRJREFUCNdFyLENACAMAzCXy9PLw4QYvFgL7Ufbnt0kgZmXcAEPfBL3iD6yQQAAAABJRU5ErkJggg==")]
    public void ColourKindsDecodeToRgba(string kind, string base64)
    {
        var image = PngCodec.Decode(Convert.FromBase64String(base64));
        Assert.Equal((3, 2), (image.Width, image.Height));
        // The kind is passed as the failure message, since comparing sequences to a bool would
        // otherwise not tell which picture differed.
        Assert.True(Colours.SequenceEqual(image.Pixels), kind);
    }

    [Theory]
    [InlineData("grey", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAAAAAC4HznGAAAAEElEQVQI12Mw2ybE0MDwHwAInwJ+qYT2zAAAAABJRU5ErkJggg==", 255)]
    [InlineData("grey + alpha", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAQAAAA3fa6RAAAAF0lEQVQI12Mw+7/tv9B/hob/DP//NwAANpgH+biBdsYAAAAASUVORK5CYII=", 128)]
    public void GreyKindsDecodeToRgba(string kind, string base64, byte lastAlpha)
    {
        var image = PngCodec.Decode(Convert.FromBase64String(base64));
        byte[] grey = [54, 182, 18, 128, 0, 255];
        // Each grey value is spread over red, green and blue with full alpha. Only the sixth pixel
        // takes its alpha from the test data, 128 in the picture that has an alpha channel.
        var expected = grey.SelectMany((g, i) => new[] { g, g, g, i == 5 ? lastAlpha : (byte)255 }).ToArray();
        Assert.True(expected.SequenceEqual(image.Pixels), kind);
    }

    [Fact]
    public void EncodedPictureDecodesToTheSamePixels()
    {
        // The bytes repeat after 251 while a row is 17 × 4 = 68 bytes long, so neighbouring rows
        // differ and a swapped or shifted row shows up.
        var pixels = Enumerable.Range(0, 17 * 9 * 4).Select(i => (byte)(i * 7 % 251)).ToArray();
        var image = PngCodec.Decode(PngCodec.Encode(17, 9, pixels));
        Assert.Equal((17, 9), (image.Width, image.Height));
        Assert.Equal(pixels, image.Pixels);
    }

    [Theory]
    [InlineData("not a PNG")]
    [InlineData("cut short")]
    [InlineData("damaged chunk")]
    public void DamagedFilesAreRefusedWithAReason(string damage)
    {
        var png = PngCodec.Encode(2, 2, new byte[16]);
        // A PNG begins with an 8-byte signature and a 25-byte header chunk, ending at 33. The cut
        // at 40 therefore falls inside the next chunk's length and type, and byte 30 belongs to
        // the header's checksum, so only a decoder that verifies checksums refuses it.
        png = damage switch
        {
            "not a PNG" => [.. "GIF89a"u8, .. png],
            "cut short" => png[..40],
            _ => Flip(png, 30),
        };
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with 0xFF inverts all eight bits, so the byte is sure to change.
        copy[at] ^= 0xFF;
        return copy;
    }
}
