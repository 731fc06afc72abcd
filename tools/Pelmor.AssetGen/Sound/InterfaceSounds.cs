/*
 * Renders the interface effects as short mono buffers, calculated sample by sample from sines,
 * filtered noise and decaying envelopes. Each public method allocates its buffer, fills it, fades
 * the edges last and returns it; SoundGen's catalogue calls them and then rescales each result to
 * a set peak. Levels here therefore only balance the layers within one sound. The tonal rewards
 * and the alert are built by adding overlapping notes through two private helpers, Chime and
 * Pluck.
 */
namespace Pelmor.AssetGen.Sound;

/// <summary>The menus' sounds: click, popup, screen change, alert, and the level and star rewards.</summary>
internal static class InterfaceSounds
{
    /// <summary>A short soft tick of two quick partials.</summary>
    public static SoundBuffer ButtonClick()
    {
        var sound = SoundBuffer.Mono(0.08);
        // The fixed seed makes each run draw the same noise, so the rendered click is repeatable.
        var rng = new NoiseSource(301);
        var tick = Biquad.HighPass(3000);
        for (var i = 0; i < sound.Length; i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            sound.Left[i] =
                Math.Sin(2 * Math.PI * 1450 * t) * Envelope.Strike(t, 0.0005, 0.012)
                + 0.45 * Math.Sin(2 * Math.PI * 2950 * t) * Envelope.Strike(t, 0.0004, 0.006)
                + 0.3 * tick.Process(rng.White()) * Envelope.Strike(t, 0.0003, 0.002);
        }
        sound.FadeEdges(0.0004, 0.02);
        return sound;
    }

    /// <summary>A rounded "bloop" rising in pitch, for a popup that opens.</summary>
    public static SoundBuffer Popup()
    {
        var sound = SoundBuffer.Mono(0.24);
        var phase = 0.0;
        for (var i = 0; i < sound.Length; i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            // The pitch starts at 950 - 570 = 380 Hz, is near 740 Hz after 25 ms and levels off
            // towards 950 Hz.
            var freq = 950 - 570 * Math.Exp(-t / 0.025);
            // Phase is accumulated in cycles because the frequency moves; sin(2π * freq * t) would
            // also turn the change in freq into a pitch error.
            phase += freq / SoundBuffer.SampleRate;
            var v = Math.Sin(2 * Math.PI * phase) + 0.18 * Math.Sin(4 * Math.PI * phase);
            sound.Left[i] = v * Envelope.Strike(t, 0.004, 0.05);
        }
        sound.FadeEdges(0.001, 0.04);
        return sound;
    }

    /// <summary>A whoosh: soft noise through a band that sweeps up and settles back.</summary>
    public static SoundBuffer ScreenChange()
    {
        const double length = 0.5;
        var sound = SoundBuffer.Mono(length);
        var rng = new NoiseSource(303);
        var band = Biquad.BandPass(400, 1.4);
        for (var i = 0; i < sound.Length; i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            // Up to 2.6 kHz at 0.22 s, then back down to 900 Hz.
            var centre = t < 0.22 ? 350 * Math.Pow(2600.0 / 350, t / 0.22) : 2600 * Math.Pow(900.0 / 2600, (t - 0.22) / (length - 0.22));
            // Retuning every 16 samples, about 0.36 ms, saves work while the steps stay small. The
            // pass at i = 0 replaces the initial 400 Hz with 350 Hz before any noise is filtered.
            if (i % 16 == 0) band.SetBandPass(centre, 1.4);
            // The 0.8 power runs the envelope's clock ahead early on: it reaches the halfway point
            // of 0.25 s at t = 0.21 s, close to the sweep's turn at 0.22 s.
            var shape = Envelope.Bell(Math.Pow(t / length, 0.8) * length, length);
            sound.Left[i] = band.Process(rng.Pink()) * shape;
        }
        sound.FadeEdges(0.002, 0.02);
        return sound;
    }

    /// <summary>A two-tone chime, high then low, asking for attention.</summary>
    public static SoundBuffer Alert()
    {
        var sound = SoundBuffer.Mono(1.05);
        Chime(sound, 0.0, Pitch.Hz(79), 0.85, level: 1, ratio: 2, index: 1.2, tau: 0.4);
        // Starts while the first tone still rings, and ends at 0.2 + 0.85 = 1.05 s, exactly the
        // buffer's length.
        Chime(sound, 0.2, Pitch.Hz(76), 0.85, level: 1, ratio: 2, index: 1.2, tau: 0.45);
        sound.FadeEdges(0.001, 0.05);
        return sound;
    }

    /// <summary>A major arpeggio up to the octave; the top note rings with a little vibrato.</summary>
    public static SoundBuffer LevelUp()
    {
        var sound = SoundBuffer.Mono(1.45);
        int[] notes = [72, 76, 79, 84];
        for (var n = 0; n < notes.Length; n++)
        {
            var last = n == notes.Length - 1;
            // The top note starts at 0.27 s and ends at 1.42 s, just inside the 1.45 s buffer;
            // longer notes or wider spacing need a longer buffer.
            Pluck(sound, 0.09 * n, Pitch.Hz(notes[n]), last ? 1.15 : 0.5, last ? 0.5 : 0.22, vibrato: last);
            if (last) Chime(sound, 0.09 * n, Pitch.Hz(notes[n] + 12), 1.0, level: 0.25, ratio: 2, index: 0.8, tau: 0.35);
        }
        sound.FadeEdges(0.001, 0.08);
        return sound;
    }

    /// <summary>Bright bell notes climbing fast, with a scatter of tiny sparkles.</summary>
    public static SoundBuffer StarUp()
    {
        var sound = SoundBuffer.Mono(1.55);
        var rng = new NoiseSource(306);
        int[] notes = [88, 92, 95, 100];
        for (var n = 0; n < notes.Length; n++)
            Chime(sound, 0.07 * n, Pitch.Hz(notes[n]), 1.2, level: n == notes.Length - 1 ? 0.9 : 0.7, ratio: 3.5, index: 1.3, tau: 0.4);
        // Arguments are evaluated left to right, so start, pitch and level are drawn in that
        // order; reordering them changes the sound. The latest sparkle ends by 1.35 s.
        for (var k = 0; k < 22; k++)
            Chime(sound, rng.Range(0.2, 1.05), rng.Range(3000, 6500), 0.3, level: rng.Range(0.05, 0.14), ratio: 2.7, index: 0.6, tau: 0.08);
        sound.FadeEdges(0.001, 0.08);
        return sound;
    }

    /// <summary>A bell-like FM tone: the modulation fades faster than the note.</summary>
    private static void Chime(SoundBuffer sound, double start, double freq, double length, double level, double ratio, double index, double tau)
    {
        var first = SoundBuffer.ToSamples(start);
        var count = SoundBuffer.ToSamples(length);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            // A ratio of 2 puts the sidebands on whole multiples of freq, while 3.5 or 2.7 puts
            // them between, which sounds more metallic.
            var mod = index * Math.Exp(-t / (tau * 0.4)) * Math.Sin(2 * Math.PI * freq * ratio * t);
            var env = Envelope.Strike(t, 0.002, tau) * Envelope.Gate(t, length, 0.0001, length * 0.3);
            // Add sums into what is already there, so notes may overlap, and it silently drops
            // samples past the buffer's end.
            sound.Add(first + i, level * env * Math.Sin(2 * Math.PI * freq * t + mod));
        }
    }

    /// <summary>
    /// Adds one plucked note to the buffer, from a soft wavetable plus a second harmonic.
    /// </summary>
    private static void Pluck(SoundBuffer sound, double start, double freq, double length, double tau, bool vibrato)
    {
        var first = SoundBuffer.ToSamples(start);
        var count = SoundBuffer.ToSamples(length);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            // The vibrato swings 0.4 %, about 7 cents, at 5.5 Hz; its ramp input runs from 0 at
            // 0.1 s to 1 at 0.3 s, keeping the attack steady.
            var f = vibrato ? freq * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Envelope.Smooth((t - 0.1) / 0.2)) : freq;
            phase += f / SoundBuffer.SampleRate;
            var env = Envelope.Strike(t, 0.003, tau) * Envelope.Gate(t, length, 0.0001, length * 0.35);
            sound.Add(first + i, 0.6 * env * (Wavetable.Soft.At(phase) + 0.3 * Math.Sin(4 * Math.PI * phase)));
        }
    }
}
