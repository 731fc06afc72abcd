namespace Pelmor.AssetGen.Sound;

/// <summary>
/// Seeded pseudo-random numbers (xorshift64*), our own so the generated files come out the same on
/// every machine and runtime.
/// </summary>
internal sealed class NoiseSource
{
    private ulong _state;
    // Pink-noise filter state (Paul Kellet's economy filter).
    private double _b0, _b1, _b2;

    public NoiseSource(ulong seed)
    {
        _state = (seed + 1) * 0x9E3779B97F4A7C15UL;
        if (_state == 0) _state = 0x2545F4914F6CDD1DUL;
        for (var i = 0; i < 8; i++) NextULong();
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A value in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / 9007199254740992.0);

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    public int Range(int min, int max) => min + (int)(NextDouble() * (max - min));

    public bool Chance(double p) => NextDouble() < p;

    /// <summary>White noise in [-1, 1).</summary>
    public double White() => 2 * NextDouble() - 1;

    /// <summary>Pink (−3 dB per octave) noise, roughly in [-1, 1].</summary>
    public double Pink()
    {
        var w = White();
        _b0 = 0.99765 * _b0 + w * 0.0990460;
        _b1 = 0.96300 * _b1 + w * 0.2965164;
        _b2 = 0.57000 * _b2 + w * 1.0526913;
        return (_b0 + _b1 + _b2 + w * 0.1848) * 0.2;
    }

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
