namespace Pelmor.AssetGen.Sound;

/// <summary>
/// The wash of a full stadium: pink noise kept to the band of voices, breathing slowly in level.
/// </summary>
internal static class CrowdBed
{
    public static void Add(SoundBuffer sound, NoiseSource rng, double level, double brightness, Func<double, double> loudness)
    {
        var highPass = Biquad.HighPass(160);
        var lowPass = Biquad.LowPass(brightness);
        var body = Biquad.BandPass(550, 0.8);
        // Three slow swells at unrelated rates, so the level never repeats visibly.
        var rates = new[] { rng.Range(0.05, 0.12), rng.Range(0.15, 0.3), rng.Range(0.4, 0.7) };
        var phases = new[] { rng.Range(0, 1), rng.Range(0, 1), rng.Range(0, 1) };
        for (var i = 0; i < sound.Length; i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            var swell = 1.0;
            for (var k = 0; k < 3; k++) swell += 0.12 * Math.Sin(2 * Math.PI * (rates[k] * t + phases[k]));
            var n = rng.Pink();
            var v = lowPass.Process(highPass.Process(n)) + 0.8 * body.Process(n);
            sound.Add(i, v * level * swell * loudness(t));
        }
    }
}
