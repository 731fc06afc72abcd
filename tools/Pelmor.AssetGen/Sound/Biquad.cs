/*
 * Filters a signal one sample at a time. The factories compute coefficients through Prewarp and
 * Set, and Process carries the last two inputs and outputs forward, so each independent signal
 * needs its own instance.
 */
namespace Pelmor.AssetGen.Sound;

/// <summary>A second-order filter (the audio-EQ cookbook forms), direct form I.</summary>
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    private Biquad() { }

    public static Biquad LowPass(double freq, double q = 0.7071) => new Biquad().SetLowPass(freq, q);
    public static Biquad HighPass(double freq, double q = 0.7071) => new Biquad().SetHighPass(freq, q);
    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(double freq, double q) => new Biquad().SetBandPass(freq, q);

    /// <summary>
    /// Retuning replaces only the coefficients and keeps the sample history, so a filter can change
    /// frequency between calls without restarting from silence.
    /// </summary>
    public Biquad SetLowPass(double freq, double q)
    {
        var (cos, alpha) = Prewarp(freq, q);
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighPass(double freq, double q)
    {
        var (cos, alpha) = Prewarp(freq, q);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetBandPass(double freq, double q)
    {
        var (cos, alpha) = Prewarp(freq, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older value must move before the newer one overwrites it.
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }

    private static (double cos, double alpha) Prewarp(double freq, double q)
    {
        // Keeps the frequency above zero and below half the sample rate, where the sine stays
        // positive; q must be positive too.
        freq = Math.Clamp(freq, 10, SoundBuffer.SampleRate * 0.45);
        var w0 = 2 * Math.PI * freq / SoundBuffer.SampleRate;
        return (Math.Cos(w0), Math.Sin(w0) / (2 * q));
    }

    private Biquad Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here spares Process a division per sample.
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = a1 / a0; _a2 = a2 / a0;
        return this;
    }
}
