using System.Buffers.Binary;

namespace Pelmor.Tests.Assets;

/// <summary>The facts of a PNG file the tests care about, read from its signature, header and last chunk.</summary>
internal readonly record struct PngHeader(int Width, int Height, byte BitDepth, byte ColourType)
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null unless the bytes start with a PNG signature and an IHDR chunk and end with IEND.</summary>
    public static PngHeader? Read(byte[] bytes)
    {
        if (bytes.Length < 8 + 25 + 12) return null;
        var span = bytes.AsSpan();
        if (!span[..8].SequenceEqual(Signature)) return null;
        if (BinaryPrimitives.ReadInt32BigEndian(span[8..12]) != 13 || !span[12..16].SequenceEqual("IHDR"u8)) return null;
        if (!span[^8..^4].SequenceEqual("IEND"u8)) return null;
        return new PngHeader(
            BinaryPrimitives.ReadInt32BigEndian(span[16..20]),
            BinaryPrimitives.ReadInt32BigEndian(span[20..24]),
            span[24],
            span[25]);
    }
}
