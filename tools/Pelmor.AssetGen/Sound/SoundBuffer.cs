namespace Pelmor.AssetGen.Sound;

/// <summary>Samples being synthesised: one or two channels of doubles at 44.1 kHz.</summary>
internal sealed class SoundBuffer
{
    public const int SampleRate = 44100;

    public SoundBuffer(int channels, int length)
    {
        Channels = new double[channels][];
        for (var c = 0; c < channels; c++) Channels[c] = new double[length];
    }

    public static SoundBuffer Mono(double seconds) => new(1, ToSamples(seconds));
    public static SoundBuffer Stereo(double seconds) => new(2, ToSamples(seconds));

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public double[][] Channels { get; }
    public int ChannelCount => Channels.Length;
    public int Length => Channels[0].Length;
    public double Seconds => Length / (double)SampleRate;
    public double[] Left => Channels[0];

    /// <summary>
    /// Adds a sample at a position on a pan from −1 (left) to 1 (right), equal power; a mono buffer
    /// takes it whole. With <paramref name="wrap"/> a position past the end lands at the start, so a
    /// loop's last notes ring on into its first bars.
    /// </summary>
    public void Add(int index, double value, double pan = 0, bool wrap = false)
    {
        if (wrap) index = ((index % Length) + Length) % Length;
        else if (index < 0 || index >= Length) return;
        if (ChannelCount == 1)
        {
            Channels[0][index] += value;
            return;
        }
        var angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        Channels[0][index] += value * Math.Cos(angle) * Math.Sqrt(2);
        Channels[1][index] += value * Math.Sin(angle) * Math.Sqrt(2);
    }

    /// <summary>Mixes another buffer in at a sample offset, scaled.</summary>
    public void Mix(SoundBuffer other, int offset = 0, double gain = 1)
    {
        for (var c = 0; c < ChannelCount; c++)
        {
            var src = other.Channels[Math.Min(c, other.ChannelCount - 1)];
            var dst = Channels[c];
            for (var i = 0; i < src.Length; i++)
            {
                var j = offset + i;
                if (j >= 0 && j < dst.Length) dst[j] += src[i] * gain;
            }
        }
    }

    /// <summary>A copy of <paramref name="length"/> samples from <paramref name="start"/> on.</summary>
    public SoundBuffer Slice(int start, int length)
    {
        var part = new SoundBuffer(ChannelCount, length);
        for (var c = 0; c < ChannelCount; c++) Array.Copy(Channels[c], start, part.Channels[c], 0, length);
        return part;
    }

    public void Scale(double gain)
    {
        foreach (var ch in Channels)
            for (var i = 0; i < ch.Length; i++) ch[i] *= gain;
    }

    public double Peak()
    {
        var peak = 0.0;
        foreach (var ch in Channels)
            foreach (var s in ch) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public double Rms()
    {
        var sum = 0.0;
        foreach (var ch in Channels)
            foreach (var s in ch) sum += s * s;
        return Math.Sqrt(sum / (Length * (double)ChannelCount));
    }

    /// <summary>Takes out any constant offset, per channel.</summary>
    public void RemoveDc()
    {
        foreach (var ch in Channels)
        {
            var mean = ch.Average();
            for (var i = 0; i < ch.Length; i++) ch[i] -= mean;
        }
    }

    /// <summary>Scales so the loudest sample sits at the given level in dBFS.</summary>
    public void NormalizeTo(double peakDb)
    {
        var peak = Peak();
        if (peak <= 0) return;
        Scale(Math.Pow(10, peakDb / 20) / peak);
    }

    /// <summary>Short raised-cosine fades at both ends, so the file starts and ends at silence.</summary>
    public void FadeEdges(double inSeconds, double outSeconds)
    {
        var nIn = Math.Min(ToSamples(inSeconds), Length);
        var nOut = Math.Min(ToSamples(outSeconds), Length);
        foreach (var ch in Channels)
        {
            for (var i = 0; i < nIn; i++) ch[i] *= RaisedCosine(i / (double)nIn);
            for (var i = 0; i < nOut; i++) ch[Length - 1 - i] *= RaisedCosine(i / (double)nOut);
        }
        foreach (var ch in Channels)
        {
            if (nIn > 0) ch[0] = 0;
            if (nOut > 0) ch[^1] = 0;
        }
    }

    private static double RaisedCosine(double t) => 0.5 - 0.5 * Math.Cos(Math.PI * Math.Clamp(t, 0, 1));
}
