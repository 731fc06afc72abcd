namespace Pelmor.AssetGen.Sound;

/// <summary>Amplitude shapes over time in seconds. All start at 0 and end at 0, so nothing clicks.</summary>
internal static class Envelope
{
    /// <summary>
    /// Attack, decay towards a sustain level while held, and a smooth release after
    /// <paramref name="off"/>; 0 from <paramref name="off"/> + <paramref name="release"/> on.
    /// </summary>
    public static double Adsr(double t, double off, double attack, double decay, double sustain, double release)
    {
        if (t <= 0) return 0;
        if (t < off) return Held(t, attack, decay, sustain);
        var r = t - off;
        if (r >= release) return 0;
        return Held(off, attack, decay, sustain) * (0.5 + 0.5 * Math.Cos(Math.PI * r / release));
    }

    private static double Held(double t, double attack, double decay, double sustain)
    {
        if (t < attack) return Smooth(t / attack);
        return sustain + (1 - sustain) * Math.Exp(-(t - attack) / decay);
    }

    /// <summary>A struck sound: a short attack, then an exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Strike(double t, double attack, double tau)
    {
        if (t <= 0) return 0;
        if (t < attack) return Smooth(t / attack);
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>A bell-shaped rise and fall over <paramref name="length"/> seconds.</summary>
    public static double Bell(double t, double length)
    {
        if (t <= 0 || t >= length) return 0;
        var s = Math.Sin(Math.PI * t / length);
        return s * s;
    }

    /// <summary>Rises over <paramref name="fadeIn"/>, holds, falls over <paramref name="fadeOut"/> before <paramref name="length"/>.</summary>
    public static double Gate(double t, double length, double fadeIn, double fadeOut)
    {
        if (t <= 0 || t >= length) return 0;
        if (t < fadeIn) return Smooth(t / fadeIn);
        if (t > length - fadeOut) return Smooth((length - t) / fadeOut);
        return 1;
    }

    /// <summary>0 → 1 with zero slope at both ends.</summary>
    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return 0.5 - 0.5 * Math.Cos(Math.PI * x);
    }
}
