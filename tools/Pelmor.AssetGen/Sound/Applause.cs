/*
 * Mixes clappers into a buffer one after another, drawing their character and timing from the
 * shared noise source, so the order of draws shapes the result.
 */
namespace Pelmor.AssetGen.Sound;

/// <summary>Clapping hands: each clapper a band of noise struck a few times a second, slightly irregular.</summary>
internal static class Applause
{
    public static void Add(SoundBuffer sound, NoiseSource rng, int clappers, double level, double rateMin, double rateMax,
        Func<double, double> loudness)
    {
        for (var c = 0; c < clappers; c++)
        {
            var band = Biquad.BandPass(rng.Range(800, 2600), rng.Range(1.0, 2.0));
            var clapperLevel = level * rng.Range(0.4, 1.0);
            var period = 1 / rng.Range(rateMin, rateMax);
            var tau = rng.Range(0.004, 0.009);
            // A random offset within the first period keeps the clappers from starting together.
            var time = rng.Range(0, period);
            while (time < sound.Seconds)
            {
                // Loudness is read once per clap; a near-silent clap is skipped, but time still
                // advances.
                var gain = loudness(time);
                if (gain > 0.001)
                {
                    var first = SoundBuffer.ToSamples(time);
                    // Covers nearly five of the longest decay constants, so the cut-off tail is
                    // below 1%.
                    var count = SoundBuffer.ToSamples(0.045);
                    for (var i = 0; i < count; i++)
                    {
                        var t = i / (double)SoundBuffer.SampleRate;
                        sound.Add(first + i, band.Process(rng.White()) * Envelope.Strike(t, 0.0008, tau) * clapperLevel * gain * 4);
                    }
                }
                time += period * rng.Range(0.88, 1.12);
            }
        }
    }
}
