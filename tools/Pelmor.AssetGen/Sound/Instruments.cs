namespace Pelmor.AssetGen.Sound;

/// <summary>A note of a song: where it starts and how long it is held, in beats.</summary>
internal readonly record struct Note(double Beat, double Beats, double Midi, double Velocity = 1);

/// <summary>
/// The instruments of the menu music. Each renders notes into a stereo loop; a note that rings past
/// the loop's end continues at its start, so the loop joins itself.
/// </summary>
internal sealed class Instruments
{
    private readonly SoundBuffer _song;
    private readonly double _beatSeconds;
    private readonly NoiseSource _rng;

    public Instruments(SoundBuffer song, double bpm, ulong seed)
    {
        _song = song;
        _beatSeconds = 60 / bpm;
        _rng = new NoiseSource(seed);
    }

    public double Seconds(double beats) => beats * _beatSeconds;

    /// <summary>A warm pad: two slightly detuned copies spread left and right, slow to rise and fall.</summary>
    public void Pad(IEnumerable<Note> notes, double level)
    {
        foreach (var n in notes)
        {
            var off = Seconds(n.Beats);
            foreach (var (cents, pan) in new[] { (-5.0, -0.6), (5.0, 0.6) })
            {
                var freq = Pitch.Hz(n.Midi) * Pitch.Cents(cents);
                var phase = _rng.NextDouble();
                RenderVoice(n, off + 0.6, pan, t =>
                {
                    phase += freq / SoundBuffer.SampleRate;
                    return Wavetable.Warm.At(phase) * Envelope.Adsr(t, off, 0.35, 0.8, 0.8, 0.6) * level * n.Velocity * 0.5;
                });
            }
        }
    }

    /// <summary>An electric piano: a sine carrier whose frequency modulation dies away after the strike.</summary>
    public void ElectricPiano(IEnumerable<Note> notes, double level, double pan)
    {
        foreach (var n in notes)
        {
            var off = Seconds(n.Beats);
            var freq = Pitch.Hz(n.Midi);
            RenderVoice(n, off + 0.25, pan, t =>
            {
                var index = 1.1 * Math.Exp(-t / 0.3) + 0.12;
                var mod = index * Math.Sin(2 * Math.PI * freq * t);
                var env = Envelope.Adsr(t, off, 0.004, 1.1, 0, 0.25);
                return Math.Sin(2 * Math.PI * freq * t + mod) * env * level * n.Velocity;
            });
        }
    }

    public void Bass(IEnumerable<Note> notes, double level)
    {
        foreach (var n in notes)
        {
            var off = Seconds(n.Beats);
            var freq = Pitch.Hz(n.Midi);
            var phase = 0.0;
            RenderVoice(n, off + 0.08, 0, t =>
            {
                phase += freq / SoundBuffer.SampleRate;
                return Wavetable.Bass.At(phase) * Envelope.Adsr(t, off, 0.006, 0.7, 0.35, 0.08) * level * n.Velocity;
            });
        }
    }

    /// <summary>A soft lead with a vibrato that comes in on held notes, and a quiet echo on the other side.</summary>
    public void Lead(IEnumerable<Note> notes, double level, double pan, double echoBeats)
    {
        foreach (var n in notes)
        {
            for (var echo = 0; echo < 3; echo++)
            {
                var gain = Math.Pow(0.3, echo);
                var shifted = n with { Beat = n.Beat + echo * echoBeats };
                var off = Seconds(n.Beats);
                var freq = Pitch.Hz(n.Midi);
                var phase = 0.0;
                RenderVoice(shifted, off + 0.15, echo % 2 == 0 ? pan : -pan, t =>
                {
                    var vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.2 * t) * Envelope.Smooth((t - 0.18) / 0.3);
                    phase += freq * vibrato / SoundBuffer.SampleRate;
                    return Wavetable.Soft.At(phase) * Envelope.Adsr(t, off, 0.025, 0.4, 0.85, 0.15) * level * gain * n.Velocity;
                });
            }
        }
    }

    /// <summary>A soft kick: a sine falling from about 140 Hz.</summary>
    public void Kick(IEnumerable<double> beats, double level)
    {
        foreach (var b in beats)
        {
            var phase = 0.0;
            RenderVoice(new Note(b, 0, 0), 0.45, 0, t =>
            {
                phase += (48 + 95 * Math.Exp(-t / 0.03)) / SoundBuffer.SampleRate;
                return Math.Sin(2 * Math.PI * phase) * Envelope.Strike(t, 0.002, 0.13) * level;
            });
        }
    }

    /// <summary>A shaker: a tick of high noise.</summary>
    public void Shaker(IEnumerable<(double beat, double velocity)> hits, double level, double pan)
    {
        var highPass = Biquad.HighPass(5500);
        foreach (var (b, velocity) in hits)
            RenderVoice(new Note(b, 0, 0), 0.25, pan, t => highPass.Process(_rng.White()) * Envelope.Strike(t, 0.004, 0.028) * level * velocity);
    }

    /// <summary>A soft hand clap: three quick bursts of mid noise.</summary>
    public void Clap(IEnumerable<double> beats, double level, double pan)
    {
        var band = Biquad.BandPass(1500, 1.1);
        foreach (var b in beats)
            RenderVoice(new Note(b, 0, 0), 0.5, pan, t =>
            {
                var env = Envelope.Strike(t, 0.001, 0.007) * 0.6 + Envelope.Strike(t - 0.009, 0.001, 0.007) * 0.6
                          + Envelope.Strike(t - 0.018, 0.001, 0.07);
                return band.Process(_rng.White()) * env * level * 2;
            });
    }

    /// <summary>Renders one voice sample by sample from its start, <paramref name="length"/> seconds long.</summary>
    private void RenderVoice(Note n, double length, double pan, Func<double, double> sample)
    {
        var first = SoundBuffer.ToSamples(Seconds(n.Beat));
        var count = SoundBuffer.ToSamples(length);
        for (var i = 0; i < count; i++)
            _song.Add(first + i, sample(i / (double)SoundBuffer.SampleRate), pan, wrap: true);
    }
}
