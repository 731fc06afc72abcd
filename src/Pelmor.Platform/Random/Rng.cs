namespace Pelmor.Platform.Randomness;

/// <summary>
/// Seeded random numbers. One per scene so a headless match with a seed replays exactly.
/// Integer ranges exclude the maximum, float ranges include it (the game's ranges rely on this).
/// </summary>
public sealed class Rng
{
    private System.Random _random;

    public Rng(int seed) { Seed = seed; _random = new System.Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new System.Random(seed); }

    /// <summary>A value in [0, 1].</summary>
    public float Value => (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    public bool Chance(float probability) => Value < probability;
}
