using System.Buffers.Binary;

namespace Pelmor.Platform.Audio;

/// <summary>
/// Reads the length of a RIFF/WAVE file from its header, without decoding the samples. Used where a
/// backend cannot tell how long a clip is: playlists need the length to time their cross-fades.
/// </summary>
public static class WaveDuration
{
    /// <summary>Seconds of sound in the file; 0 when it is missing, not a WAVE file or damaged.</summary>
    public static float OfFile(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return OfStream(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public static float OfStream(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.Read(head) != 12) return 0;
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return 0;

        var byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.Read(fmt) != 16) return 0;
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..12]);
                Skip(stream, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                return byteRate > 0 ? (float)(size / (double)byteRate) : 0;
            }
            else
            {
                // Chunks are padded to an even length.
                Skip(stream, size + (size & 1));
            }
        }
        return 0;
    }

    private static void Skip(Stream stream, long bytes)
    {
        if (bytes <= 0) return;
        if (stream.CanSeek) { stream.Seek(bytes, SeekOrigin.Current); return; }
        Span<byte> sink = stackalloc byte[256];
        while (bytes > 0)
        {
            var read = stream.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
            if (read == 0) return;
            bytes -= read;
        }
    }
}
