/*
 * Holds the WAV files on disk to the paths AudioSetup declares, in both directions: each declared
 * sound must decode and meet the limits of its kind, and each file under sound/ must be declared.
 * GameSounds supplies the paths for both tests. PcmWave.Read walks the file's chunks and asserts
 * as it goes, so a malformed file fails there before its samples are judged. No scene or audio
 * backend is involved, so the class needs no place in the audio collection.
 */
using System.Buffers.Binary;
using Pelmor.Game.Services;
using Pelmor.Platform.Content;

namespace Pelmor.Tests.Sound;

/// <summary>Every sound the game loads decodes, lasts as long as its use needs, and is click- and clip-free.</summary>
public sealed class SoundFileTests
{
    private static readonly string ContentRoot = Resources.FindContentRoot() ?? throw new InvalidOperationException("no content folder");

    /// <summary>Each sound path with its kind: effects are one-shots, music and crowd are loops.</summary>
    public static TheoryData<string, string> GameSounds()
    {
        // The paths carry no extension; both tests append .wav. The kind only selects the limits
        // for length and channels.
        var data = new TheoryData<string, string>();
        foreach (var path in AudioSetup.MusicClips) data.Add(path, "music");
        foreach (var path in AudioSetup.CrowdClips) data.Add(path, "crowd");
        foreach (var effect in AudioSetup.EffectSounds) data.Add(effect.path, "effect");
        return data;
    }

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void SoundDecodesAndIsCleanAtItsEnds(string path, string kind)
    {
        var wave = PcmWave.Read(Path.Combine(ContentRoot, path + ".wav"));

        Assert.Equal(44100, wave.SampleRate);
        // Music may be mono or stereo, crowd and effects mono only. Whatever is neither music nor
        // crowd gets the effect limits.
        var (minSeconds, maxSeconds, channels) = kind switch
        {
            "music" => (8.0, 16.0, new[] { 1, 2 }),
            "crowd" => (8.0, 16.0, new[] { 1 }),
            _ => (0.05, 6.0, new[] { 1 }),
        };
        Assert.Contains(wave.Channels.Length, channels);
        // The extra millisecond, about 44 samples at this rate, lets a 16 s loop run over by a
        // rounding error.
        Assert.InRange(wave.Seconds, minSeconds, maxSeconds + 0.001);

        foreach (var ch in wave.Channels)
        {
            var peak = ch.Max(s => Math.Abs(s));
            // Below clipping with headroom, and not so quiet it is lost under the crowd.
            Assert.InRange(peak, 0.25, 0.75);
            // The mean of a channel is its constant offset, which should be close to zero; 0.002
            // is about 65 steps of a 16-bit sample.
            Assert.InRange(ch.Average(), -0.002, 0.002);
            // Starting and ending at silence: no click when it starts, stops or loops back.
            Assert.InRange(ch[0], -0.01, 0.01);
            Assert.InRange(ch[^1], -0.01, 0.01);
        }
    }

    [Fact]
    public void EverySoundFileIsOneTheGameLoads()
    {
        // Ordinal comparison makes a difference in letter case fail on every platform, even where
        // the file system would ignore it.
        var loaded = GameSounds().Select(row => (string)row[0] + ".wav").ToHashSet(StringComparer.Ordinal);
        var files = Directory.GetFiles(Path.Combine(ContentRoot, "sound"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentRoot, f).Replace('\\', '/'));

        Assert.All(files, f => Assert.Contains(f, loaded));
    }

    /// <summary>A 16-bit PCM WAV file decoded by hand, samples scaled to −1…1.</summary>
    private sealed record PcmWave(int SampleRate, double[][] Channels)
    {
        /// <summary>
        /// Counts frames, not single samples, so stereo does not double the length: 441000 frames
        /// at 44100 are 10 s.
        /// </summary>
        public double Seconds => Channels[0].Length / (double)SampleRate;

        public static PcmWave Read(string file)
        {
            var bytes = File.ReadAllBytes(file);
            // 44 bytes are the 12-byte RIFF header, a 24-byte fmt chunk and the 8-byte header of
            // the data chunk.
            Assert.True(bytes.Length >= 44, file + " is too short for a WAV header");
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            // The RIFF size leaves out its own 8-byte header, so a cut or extended file fails
            // here.
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));

            // These stay 0 until a fmt chunk is read, so a data chunk that comes first fails the
            // checks below.
            int channels = 0, rate = 0, bits = 0;
            var at = 12;
            while (at + 8 <= bytes.Length)
            {
                var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
                var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
                var body = bytes.AsSpan(at + 8);
                if (id == "fmt ")
                {
                    // Format 1 is plain PCM; other encodings are refused.
                    Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                    channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    // Bytes per second at two bytes a sample: 44100 mono gives 88200.
                    Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                    bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                }
                else if (id == "data")
                {
                    Assert.Equal(16, bits);
                    Assert.True(channels > 0, "fmt chunk before data");
                    Assert.True(size <= body.Length, "data chunk runs past the end of the file");
                    // The data must hold whole frames, or the last one would lack a channel.
                    Assert.Equal(0, size % (2 * channels));
                    var frames = size / (2 * channels);
                    var samples = new double[channels][];
                    for (var c = 0; c < channels; c++) samples[c] = new double[frames];
                    // Samples are interleaved by channel: in stereo, frame 3 of channel 1 is
                    // sample 7, at byte 14. Dividing by 32768 maps -32768 to exactly -1 and 32767
                    // to just under 1.
                    for (var i = 0; i < frames; i++)
                        for (var c = 0; c < channels; c++)
                            samples[c][i] = BinaryPrimitives.ReadInt16LittleEndian(body[((i * channels + c) * 2)..]) / 32768.0;
                    Assert.True(frames > 0, "no samples");
                    return new PcmWave(rate, samples);
                }
                // Chunks are padded to an even length that the size does not count: a size of 5
                // moves on by 8 + 5 + 1 = 14 bytes. Unknown chunks are skipped this way.
                at += 8 + size + (size & 1);
            }
            throw new InvalidDataException(file + " has no data chunk");
        }
    }
}
