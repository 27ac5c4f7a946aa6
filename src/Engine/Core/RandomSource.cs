namespace Lanternfall.Engine;

/// <summary>
/// The engine's random draws: an integer range that excludes its upper bound and a float range
/// that includes both ends. Seedable so that runs repeat.
/// </summary>
public sealed class RandomSource
{
    System.Random _random = new();

    public void Seed(int seed) => _random = new System.Random(seed);

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        double u = _random.NextDouble() * (1.0 + 1e-7);
        if (u > 1.0) u = 1.0;
        return (float)(min + (max - min) * u);
    }

    public float Value => Range(0f, 1f);

    public static RandomSource Shared => World.Current.Random;
}
