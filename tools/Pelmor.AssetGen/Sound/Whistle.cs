namespace Pelmor.AssetGen.Sound;

/// <summary>
/// A referee's pea whistle: a bright tone near 2.7 kHz that the rattling pea warbles some thirty
/// times a second, with breath around it. Full time is two short blasts and a long one.
/// </summary>
internal static class Whistle
{
    public static SoundBuffer FullTime()
    {
        var sound = SoundBuffer.Mono(1.85);
        var rng = new NoiseSource(101);
        Blast(sound, rng, 0.03, 0.20, 2700);
        Blast(sound, rng, 0.40, 0.20, 2720);
        Blast(sound, rng, 0.77, 0.95, 2690);
        return sound;
    }

    private static void Blast(SoundBuffer sound, NoiseSource rng, double start, double length, double baseFreq)
    {
        var breath = Biquad.BandPass(baseFreq, 2.5);
        var air = Biquad.HighPass(1800);
        var first = SoundBuffer.ToSamples(start);
        var count = SoundBuffer.ToSamples(length + 0.06);
        var phase = 0.0;
        var warbleRate = rng.Range(31, 37);
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            var env = Envelope.Gate(t, length, 0.018, 0.05);
            var warble = Math.Sin(2 * Math.PI * warbleRate * t);
            // Blowing settles the pitch a little after the start of each blast.
            var freq = baseFreq * (1 - 0.05 * Math.Exp(-t / 0.03)) * (1 + 0.02 * warble);
            phase += freq / SoundBuffer.SampleRate;
            var tone = Math.Sin(2 * Math.PI * phase) + 0.1 * Math.Sin(4 * Math.PI * phase) + 0.02 * Math.Sin(6 * Math.PI * phase);
            var am = 0.72 + 0.28 * Math.Sin(2 * Math.PI * warbleRate * t + 0.7);
            var noise = rng.White();
            var v = am * tone * 0.8 + breath.Process(noise) * 0.35 + air.Process(noise) * 0.04;
            sound.Add(first + i, v * env);
        }
    }
}
