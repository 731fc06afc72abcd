using System.Buffers.Binary;
using Pelmor.Platform.Audio;

namespace Pelmor.Tests.Sound;

public sealed class WaveDurationTests
{
    /// <summary>A WAV file with a LIST chunk of odd length (padded) before the samples, as editors write them.</summary>
    private static byte[] Wave(int sampleRate, short channels, int frames, bool listChunk)
    {
        var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true);
        var data = frames * channels * 2;
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write(channels); w.Write(sampleRate);
        w.Write(sampleRate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        if (listChunk) { w.Write("LIST"u8); w.Write(5); w.Write("INFOx"u8); w.Write((byte)0); }
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Theory]
    [InlineData(44100, 1, 44100, false, 1.0)]
    [InlineData(44100, 2, 22050, true, 0.5)]
    [InlineData(22050, 1, 55125, true, 2.5)]
    public void ReadsTheLengthFromTheHeader(int rate, short channels, int frames, bool listChunk, double seconds)
    {
        Assert.Equal(seconds, WaveDuration.OfStream(new MemoryStream(Wave(rate, channels, frames, listChunk))), 4);
    }

    [Fact]
    public void NonWaveOrTruncatedDataHasNoLength()
    {
        Assert.Equal(0f, WaveDuration.OfStream(new MemoryStream("OggS not a wave file at all"u8.ToArray())));
        Assert.Equal(0f, WaveDuration.OfStream(new MemoryStream(Wave(44100, 1, 10, false)[..30])));
        Assert.Equal(0f, WaveDuration.OfFile(Path.Combine(Path.GetTempPath(), "pelmor-no-such-" + Guid.NewGuid().ToString("N") + ".wav")));
    }
}
