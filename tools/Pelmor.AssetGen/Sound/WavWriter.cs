using System.Text;

namespace Pelmor.AssetGen.Sound;

/// <summary>Writes 16-bit PCM WAV files.</summary>
internal static class WavWriter
{
    public static void Write(string path, SoundBuffer sound)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var channels = (short)sound.ChannelCount;
        const short bits = 16;
        var blockAlign = (short)(channels * bits / 8);
        var dataBytes = sound.Length * blockAlign;

        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write(channels);
        w.Write(SoundBuffer.SampleRate);
        w.Write(SoundBuffer.SampleRate * blockAlign);
        w.Write(blockAlign);
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (var i = 0; i < sound.Length; i++)
            for (var c = 0; c < channels; c++)
                w.Write(ToPcm(sound.Channels[c][i]));
    }

    private static short ToPcm(double v) => (short)Math.Clamp(Math.Round(v * 32767), -32767, 32767);
}
