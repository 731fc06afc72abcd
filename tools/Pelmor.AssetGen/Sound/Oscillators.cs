namespace Pelmor.AssetGen.Sound;

/// <summary>One cycle of a waveform built from harmonics, read with linear interpolation.</summary>
internal sealed class Wavetable
{
    private const int Size = 4096;
    private readonly double[] _table = new double[Size + 1];

    /// <param name="harmonics">Amplitude of harmonic 1, 2, 3, …</param>
    public Wavetable(params double[] harmonics)
    {
        for (var i = 0; i <= Size; i++)
        {
            var x = 2 * Math.PI * i / Size;
            var v = 0.0;
            for (var h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin((h + 1) * x);
            _table[i] = v;
        }
        var peak = _table.Max(Math.Abs);
        for (var i = 0; i <= Size; i++) _table[i] /= peak;
    }

    /// <summary>The value at a phase in cycles (any real number).</summary>
    public double At(double phase)
    {
        phase -= Math.Floor(phase);
        var x = phase * Size;
        var i = (int)x;
        var f = x - i;
        return _table[i] + (_table[i + 1] - _table[i]) * f;
    }

    /// <summary>Soft, flute-like: mostly odd harmonics falling fast.</summary>
    public static readonly Wavetable Soft = new(1, 0.08, 0.11, 0.02, 0.04);
    /// <summary>Warm pad tone: all harmonics, falling as 1/n².</summary>
    public static readonly Wavetable Warm = new(1, 0.25, 0.11, 0.0625, 0.04, 0.028, 0.02, 0.0156);
    /// <summary>Round bass: the fundamental with a little of the next two harmonics for small speakers.</summary>
    public static readonly Wavetable Bass = new(1, 0.45, 0.15, 0.05);
    public static readonly Wavetable Sine = new(1);
}

/// <summary>A sawtooth with band-limited steps (PolyBLEP), for voices and horns.</summary>
internal sealed class SawOscillator
{
    private double _phase;

    public SawOscillator(double phase = 0) { _phase = phase; }

    public double Next(double freq)
    {
        var dt = freq / SoundBuffer.SampleRate;
        var v = 2 * _phase - 1 - Blep(_phase, dt);
        _phase += dt;
        if (_phase >= 1) _phase -= 1;
        return v;
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

internal static class Pitch
{
    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
    public static double Cents(double cents) => Math.Pow(2, cents / 1200);
}
