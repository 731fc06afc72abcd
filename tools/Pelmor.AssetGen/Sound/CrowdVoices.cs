namespace Pelmor.AssetGen.Sound;

/// <summary>How a group of fans sounds: their pitch, how long each call lasts, the pauses, how hoarse.</summary>
internal sealed record VoiceStyle(
    double PitchMin, double PitchMax,
    double CallMin, double CallMax,
    double PauseMin, double PauseMax,
    double Breath,
    double GlideSemitones,
    string Vowels,
    double DistanceLowPassMin, double DistanceLowPassMax)
{
    /// <summary>People talking among themselves: short syllables, many vowels, low voices.</summary>
    public static readonly VoiceStyle Talk = new(95, 240, 0.09, 0.28, 0.02, 0.5, 0.15, 1.5, "aeiou", 900, 2000);

    /// <summary>Fans shouting and cheering: long open calls, higher and hoarser voices, rising pitch.</summary>
    public static readonly VoiceStyle Shout = new(170, 420, 0.5, 1.6, 0.05, 0.6, 0.4, 3, "aaeeo", 1800, 3800);

    /// <summary>A groan of disappointment: "ooh" falling in pitch.</summary>
    public static readonly VoiceStyle Groan = new(130, 300, 1.2, 2.0, 0.8, 2.0, 0.3, -5, "ouo", 1200, 2400);
}

/// <summary>
/// Many fans, each a sawtooth voice through two vowel formants, calling at random moments. Their
/// sum is the human part of a crowd; the noise bed and the applause fill the rest.
/// </summary>
internal static class CrowdVoices
{
    private static readonly Dictionary<char, (double f1, double f2)> Formants = new()
    {
        ['a'] = (750, 1150),
        ['e'] = (520, 1800),
        ['i'] = (300, 2250),
        ['o'] = (560, 880),
        ['u'] = (330, 850),
    };

    /// <param name="loudness">Gain over time (seconds from the buffer's start); scales every voice.</param>
    /// <param name="activity">Chance over time (0–1) that a voice calls when its pause ends.</param>
    public static void Add(SoundBuffer sound, NoiseSource rng, int voices, VoiceStyle style, double level,
        Func<double, double> loudness, Func<double, double> activity, double firstCallBy = 1)
    {
        for (var v = 0; v < voices; v++)
        {
            var voiceLevel = level * rng.Range(0.35, 1.0);
            var lowPass = Biquad.LowPass(rng.Range(style.DistanceLowPassMin, style.DistanceLowPassMax));
            var f1 = Biquad.BandPass(500, 6);
            var f2 = Biquad.BandPass(1500, 9);
            var saw = new SawOscillator(rng.NextDouble());
            var time = rng.Range(0, firstCallBy);
            var pitchCentre = rng.Range(style.PitchMin, style.PitchMax);
            while (time < sound.Seconds)
            {
                var call = rng.Range(style.CallMin, style.CallMax);
                if (rng.Chance(activity(time)))
                {
                    var vowel = Formants[style.Vowels[rng.Range(0, style.Vowels.Length)]];
                    f1.SetBandPass(vowel.f1 * rng.Range(0.92, 1.08), 6);
                    f2.SetBandPass(vowel.f2 * rng.Range(0.92, 1.08), 9);
                    var pitch = pitchCentre * rng.Range(0.9, 1.1);
                    Call(sound, rng, time, call, pitch, style, voiceLevel, loudness, saw, f1, f2, lowPass);
                }
                time += call + rng.Range(style.PauseMin, style.PauseMax);
            }
        }
    }

    private static void Call(SoundBuffer sound, NoiseSource rng, double start, double length, double pitch, VoiceStyle style,
        double level, Func<double, double> loudness, SawOscillator saw, Biquad f1, Biquad f2, Biquad lowPass)
    {
        var first = SoundBuffer.ToSamples(start);
        var count = SoundBuffer.ToSamples(length);
        var vibratoRate = rng.Range(4, 6.5);
        var attack = Math.Min(0.08, length * 0.3);
        for (var i = 0; i < count && first + i < sound.Length; i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            var progress = t / length;
            // The pitch moves by the style's glide over the call, rising first for a shout.
            var glide = style.GlideSemitones >= 0 ? Math.Sin(Math.PI * Math.Min(1, progress * 1.3)) : progress;
            var freq = pitch * Math.Pow(2, style.GlideSemitones * glide / 12) * (1 + 0.012 * Math.Sin(2 * Math.PI * vibratoRate * t));
            var source = (1 - style.Breath) * saw.Next(freq) + style.Breath * rng.White();
            var voiced = f1.Process(source) + 0.6 * f2.Process(source);
            var env = Envelope.Gate(t, length, attack, Math.Min(0.12, length * 0.4));
            var at = (first + i) / (double)SoundBuffer.SampleRate;
            sound.Add(first + i, lowPass.Process(voiced) * env * level * loudness(at));
        }
    }
}
