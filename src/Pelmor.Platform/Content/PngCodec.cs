/*
 * Turns RGBA pixels into a PNG file and back, with ZLibStream doing the compression and the rest
 * of the format handled here. Encode checks the size, then writes signature, header, one block of
 * compressed rows and an end mark through WriteChunk. Decode walks the chunks, checks their
 * checksums and gathers the compressed data, and only after the end mark inflates it, undoes the
 * row filters with Unfilter and widens the samples to RGBA. Both directions share Crc and its
 * table, which is built once and only read afterwards, so calls keep no state between them.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pelmor.Platform.Content;

/// <summary>Pixels decoded from an image: <see cref="Pixels"/> is RGBA, 4 bytes a pixel, rows top-down.</summary>
public readonly record struct DecodedImage(int Width, int Height, byte[] Pixels);

/// <summary>
/// PNG in and out for pictures made at run time (the cached user photo). Writes 8-bit RGBA;
/// reads the non-interlaced 8- and 16-bit kinds (grey, grey + alpha, RGB, RGBA, palette).
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    /// <summary>
    /// Bounds both directions. At the limit width * height * 4 is 1,073,741,824, which still fits
    /// an int.
    /// </summary>
    private const int MaxSide = 16384;

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentException("picture size out of range: " + width + " × " + height);
        // Relies on the size check above: with both sides bounded, the product cannot overflow and
        // match a wrong length by chance.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("expected " + width * height * 4 + " bytes of RGBA, got " + rgba.Length);

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        // Compression method, filter method and interlace flag; Decode refuses a header where one
        // of these is not 0.
        header[10] = header[11] = header[12] = 0;
        WriteChunk(png, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw.ToArray(), because the last compressed bytes and the
            // zlib checksum are written only then.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba.Slice(y * stride, stride));
                }
            }
            WriteChunk(png, "IDAT", raw.ToArray());
        }
        WriteChunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>Throws <see cref="InvalidDataException"/> for anything that is not a PNG it can read.</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> png)
    {
        // The length is tested first, as slicing a shorter span would throw a different exception
        // than the one callers are promised.
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");

        // A colour of -1 means that no header has been seen; it is tested once the chunks are
        // read.
        int width = 0, height = 0, depth = 0, colour = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = Signature.Length;
        var ended = false;
        while (!ended)
        {
            // A chunk takes 12 bytes besides its data: 4 for the length, 4 for the type and 4 for
            // the checksum.
            if (pos + 12 > png.Length) throw new InvalidDataException("PNG cut short");
            var length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // The sum is made in long because a damaged length near 2^31 would wrap an int to a
            // negative number and pass. A length with the top bit set reads as negative and is
            // refused first.
            if (length < 0 || pos + 12 + (long)length > png.Length) throw new InvalidDataException("PNG chunk runs past the end");
            var type = System.Text.Encoding.ASCII.GetString(png.Slice(pos + 4, 4));
            var data = png.Slice(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]);
            // The checksum covers type and data but not the length field, hence 4 + length bytes
            // from pos + 4.
            if (crc != Crc(png.Slice(pos + 4, 4 + length))) throw new InvalidDataException("PNG chunk " + type + " is damaged");
            pos += 12 + length;
            // Types not listed here are skipped, after their checksum has been verified.
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("bad PNG header");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    colour = data[9];
                    if (data[10] != 0 || data[11] != 0) throw new InvalidDataException("unknown PNG compression or filter method");
                    if (data[12] != 0) throw new InvalidDataException("interlaced PNG is not supported");
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException("PNG size out of range");
                    if (depth != 8 && depth != 16) throw new InvalidDataException("PNG bit depth " + depth + " is not supported");
                    if (colour is not (0 or 2 or 3 or 4 or 6) || (colour == 3 && depth != 8)) throw new InvalidDataException("PNG colour type " + colour + " is not supported");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // The compressed stream may be split over several chunks at arbitrary points, so
                // the pieces are joined and inflated as one.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
        }
        if (colour < 0) throw new InvalidDataException("PNG without header");
        if (colour == 3 && palette == null) throw new InvalidDataException("palette PNG without palette");

        var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bpp = channels * depth / 8;
        var stride = width * bpp;
        // Rows are preceded by one filter byte, hence stride + 1. Two RGB pixels at 8 bits give
        // bpp 3, stride 6 and 7 bytes a row.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, so the loop goes on until raw is
                // full; 0 means the data ended early.
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data cut short");
                read += n;
            }
        }

        var rows = new byte[stride * height];
        // Starts as zeros, which is what the filters expect above the first row.
        var prior = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var output = rows.AsSpan(y * stride, stride);
            Unfilter(filter, line, prior, output, bpp);
            // The next row's filter refers to the restored bytes of this one, not to the filtered
            // ones.
            output.CopyTo(prior);
        }

        var pixels = new byte[width * height * 4];
        var step = depth / 8; // 16-bit channels keep their high byte
        for (var i = 0; i < width * height; i++)
        {
            var src = i * bpp;
            var dst = i * 4;
            switch (colour)
            {
                case 0:
                    pixels[dst] = pixels[dst + 1] = pixels[dst + 2] = rows[src];
                    pixels[dst + 3] = 255;
                    break;
                case 4:
                    pixels[dst] = pixels[dst + 1] = pixels[dst + 2] = rows[src];
                    pixels[dst + 3] = rows[src + step];
                    break;
                case 2:
                    pixels[dst] = rows[src];
                    pixels[dst + 1] = rows[src + step];
                    pixels[dst + 2] = rows[src + 2 * step];
                    pixels[dst + 3] = 255;
                    break;
                case 6:
                    pixels[dst] = rows[src];
                    pixels[dst + 1] = rows[src + step];
                    pixels[dst + 2] = rows[src + 2 * step];
                    pixels[dst + 3] = rows[src + 3 * step];
                    break;
                case 3:
                    var p = rows[src];
                    // Entry p occupies three bytes: index 5 needs bytes 15 to 17, so a palette of
                    // at least 18 bytes.
                    if (p * 3 + 2 >= palette!.Length) throw new InvalidDataException("PNG palette index out of range");
                    pixels[dst] = palette[p * 3];
                    pixels[dst + 1] = palette[p * 3 + 1];
                    pixels[dst + 2] = palette[p * 3 + 2];
                    // The alpha list may be shorter than the palette; entries past its end are
                    // opaque.
                    pixels[dst + 3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                    break;
            }
        }
        return new DecodedImage(width, height, pixels);
    }

    /// <summary>
    /// Restores one row by adding a prediction to each byte. It must run left to right, since a is
    /// read from output bytes written bpp steps earlier; left of the first pixel, a and c count as
    /// 0.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> prior, Span<byte> output, int bpp)
    {
        for (var x = 0; x < line.Length; x++)
        {
            int a = x >= bpp ? output[x - bpp] : 0;
            int b = prior[x];
            int c = x >= bpp ? prior[x - bpp] : 0;
            var predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("unknown PNG filter " + filter),
            };
            // The sum wraps modulo 256: 250 plus a predictor of 10 is stored as 4.
            output[x] = (byte)(line[x] + predictor);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b; another order would
    /// restore wrong bytes. For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2
    /// and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        // Type and data are joined in one array so that a single Crc call covers both; the length
        // written before counts the data alone.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed.AsSpan(4));
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Precomputes the CRC-32 effect of each byte value, lowest bit first, so Crc needs one lookup
    /// a byte. For 128, seven shifts leave 1 and the eighth step yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
