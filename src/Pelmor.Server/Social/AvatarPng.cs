/*
 * Draws a profile picture pixel by pixel and writes the PNG format by hand, without an imaging
 * library. Draw hashes the profile id into two colours, fills a raw RGB buffer, compresses it and
 * wraps it in chunks, each with its own checksum. The same id and size give the same pixels, so
 * callers can cache the result. The only shared state is the checksum table, which is not written
 * after it is built.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Pelmor.Server.Social;

/// <summary>
/// Draws a simple profile picture: a head and shoulders in a light tone on a background whose hue
/// comes from the profile id, so each profile keeps its own picture.
/// </summary>
public static class AvatarPng
{
    public static byte[] Draw(string profileId, int size)
    {
        // A SHA-256 hash is the same in each process, unlike string.GetHashCode, so colours
        // survive a restart. The first byte sets the background hue, the second the figure's.
        var seed = SHA256.HashData(Encoding.UTF8.GetBytes(profileId));
        var (br, bg, bb) = Hsv(seed[0] / 255.0 * 360, 0.45, 0.85);
        var (fr, fg, fb) = Hsv(seed[1] / 255.0 * 360, 0.15, 0.98);

        // Each row is one filter byte followed by three bytes per pixel: at size 200 that is 601
        // bytes.
        var stride = size * 3 + 1;
        var raw = new byte[stride * size];
        // Fractions of the picture's side, with y pointing down. The body's centre lies below the
        // bottom edge, so only its top shows as shoulders. It starts at 1.02 - 0.38 / 0.9 ≈ 0.598,
        // just under the head's lower edge at 0.59.
        double headX = 0.5, headY = 0.40, headR = 0.19, bodyY = 1.02, bodyR = 0.38;
        for (var y = 0; y < size; y++)
        {
            raw[y * stride] = 0; // filter: none
            for (var x = 0; x < size; x++)
            {
                double u = (x + 0.5) / size, v = (y + 0.5) / size;
                var inHead = Sq(u - headX) + Sq(v - headY) <= headR * headR;
                var inBody = Sq(u - headX) + Sq((v - bodyY) * 0.9) <= bodyR * bodyR;
                var o = y * stride + 1 + x * 3;
                if (inHead || inBody) { raw[o] = fr; raw[o + 1] = fg; raw[o + 2] = fb; }
                else { raw[o] = br; raw[o + 1] = bg; raw[o + 2] = bb; }
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, size);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), size);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 2;  // colour type: RGB
        Chunk(png, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before z is read: only then are its last block and
            // checksum written.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            Chunk(png, "IDAT", z.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static double Sq(double d) => d * d;

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The length counts the data alone, but the checksum covers type and data. Update neither
        // sets the start value nor inverts the end, so the two pieces can be chained.
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static (byte, byte, byte) Hsv(double h, double s, double v)
    {
        var c = v * s;
        var x = c * (1 - Math.Abs(h / 60 % 2 - 1));
        var m = v - c;
        // A hue of 360 reaches the last arm with x = 0 and gives the same red as 0.
        var (r, g, b) = (h / 60) switch
        {
            < 1 => (c, x, 0.0), < 2 => (x, c, 0.0), < 3 => (0.0, c, x),
            < 4 => (0.0, x, c), < 5 => (x, 0.0, c), _ => (c, 0.0, x),
        };
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }

    /// <summary>The PNG chunk checksum (CRC-32, polynomial 0xEDB88320).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
