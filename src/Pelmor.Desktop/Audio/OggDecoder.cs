/*
 * Turns a whole Ogg Vorbis file into one in-memory sound. Load checks channel count and length
 * before decoding, then converts float samples to 16-bit PCM block by block. Unsuitable or empty
 * input ends in InvalidDataException.
 */
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Pelmor.Desktop.Audio;

/// <summary>Decodes an Ogg Vorbis file into a 16-bit PCM SoundEffect.</summary>
internal static class OggDecoder
{
    /// <summary>Longest sound we decode whole (the music loops are well under this).</summary>
    private const double MaxSeconds = 600;

    public static SoundEffect Load(string file)
    {
        using var reader = new VorbisReader(file);
        if (reader.Channels is < 1 or > 2) throw new InvalidDataException("only mono and stereo sounds are supported");
        if (reader.TotalTime.TotalSeconds > MaxSeconds) throw new InvalidDataException("sound is longer than " + MaxSeconds + " s");
        var pcm = new MemoryStream();
        // Room for one second of interleaved samples; the length counts every channel, so 44100 Hz
        // stereo needs 88200 floats.
        var buffer = new float[reader.SampleRate * reader.Channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                // Decoded peaks can pass 1.0, and the clamp stops them wrapping to the opposite
                // sign: 1.2 scales to 39320 and becomes 32767.
                var s = (short)Math.Clamp((int)MathF.Round(buffer[i] * short.MaxValue), short.MinValue, short.MaxValue);
                // Low byte first, the order 16-bit PCM needs here.
                pcm.WriteByte((byte)s);
                pcm.WriteByte((byte)(s >> 8));
            }
        }
        var bytes = pcm.ToArray();
        if (bytes.Length == 0) throw new InvalidDataException("sound has no samples");
        return new SoundEffect(bytes, reader.SampleRate, reader.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
    }
}
