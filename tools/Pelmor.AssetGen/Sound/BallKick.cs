namespace Pelmor.AssetGen.Sound;

/// <summary>
/// A foot on a ball: a low thump falling in pitch, the slap of leather and a short mid thud. A shot
/// is a full kick with a little air behind the ball; a pass is a softer, shorter touch.
/// </summary>
internal static class BallKick
{
    public static SoundBuffer Shoot() => Kick(new NoiseSource(201), length: 0.5, low: 55, sweep: 125, sweepTau: 0.022, bodyTau: 0.11,
        slapFreq: 2100, slapLevel: 0.55, slapTau: 0.010, thudLevel: 0.35, whoosh: 0.05);

    public static SoundBuffer Pass() => Kick(new NoiseSource(202), length: 0.3, low: 78, sweep: 70, sweepTau: 0.016, bodyTau: 0.055,
        slapFreq: 1300, slapLevel: 0.22, slapTau: 0.006, thudLevel: 0.2, whoosh: 0);

    private static SoundBuffer Kick(NoiseSource rng, double length, double low, double sweep, double sweepTau, double bodyTau,
        double slapFreq, double slapLevel, double slapTau, double thudLevel, double whoosh)
    {
        var sound = SoundBuffer.Mono(length);
        var slap = Biquad.BandPass(slapFreq, 0.9);
        var thud = Biquad.BandPass(350, 1.2);
        var air = Biquad.BandPass(900, 0.8);
        var phase = 0.0;
        for (var i = 0; i < sound.Length; i++)
        {
            var t = i / (double)SoundBuffer.SampleRate;
            phase += (low + sweep * Math.Exp(-t / sweepTau)) / SoundBuffer.SampleRate;
            var body = Math.Sin(2 * Math.PI * phase) * Envelope.Strike(t, 0.0015, bodyTau);
            var noise = rng.White();
            var v = body
                + slap.Process(noise) * slapLevel * 3 * Envelope.Strike(t, 0.0006, slapTau)
                + thud.Process(noise) * thudLevel * 3 * Envelope.Strike(t, 0.001, 0.025)
                + air.Process(noise) * whoosh * Envelope.Bell(t - 0.04, length - 0.06);
            sound.Left[i] = v;
        }
        sound.FadeEdges(0.0005, 0.03);
        return sound;
    }
}
